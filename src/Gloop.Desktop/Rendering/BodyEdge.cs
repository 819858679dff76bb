namespace Gloop.Desktop.Rendering;

/// <summary>
/// The edge of a drawing's body: the body pixels with a clear neighbour. Gives signed distances from it
/// (negative inside the body), in the image's pixels, for texture coordinates.
/// </summary>
public sealed class BodyEdge
{
    private readonly bool[] _body;
    private readonly int _width, _height;
    private readonly (float X, float Y)[] _edge;

    public BodyEdge(bool[] body, int width, int height)
    {
        _body = body;
        _width = width;
        _height = height;
        // Every pixel of a big image's edge would only slow the search, not sharpen it.
        int step = Math.Max(1, Math.Min(width, height) / 256);
        var edge = new List<(float, float)>();
        for (int y = 0; y < height; y += step)
            for (int x = 0; x < width; x += step)
                if (IsBody(x, y) && (!IsBody(x - 1, y) || !IsBody(x + 1, y) || !IsBody(x, y - 1) || !IsBody(x, y + 1)))
                    edge.Add((x + 0.5f, y + 0.5f));
        _edge = edge.ToArray();
    }

    private bool IsBody(int x, int y) => x >= 0 && y >= 0 && x < _width && y < _height && _body[y * _width + x];

    /// <summary>How far (u, v) lies outside the body, in pixels; negative inside. Zero everywhere for an image with no body.</summary>
    public float SignedDistance(float u, float v)
    {
        if (_edge.Length == 0) return 0f;
        float x = u * _width, y = v * _height;
        float nearest = float.MaxValue;
        foreach (var (ex, ey) in _edge)
        {
            float dx = ex - x, dy = ey - y;
            nearest = MathF.Min(nearest, dx * dx + dy * dy);
        }
        float distance = MathF.Sqrt(nearest);
        int px = Math.Clamp((int)x, 0, _width - 1), py = Math.Clamp((int)y, 0, _height - 1);
        return _body[py * _width + px] ? -distance : distance;
    }
}
