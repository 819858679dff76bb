using System.Numerics;
using Gloop.Engine.Mathematics;

namespace Gloop.Engine.Meshes;

/// <summary>Which part of a sprite's rectangle its mesh covers.</summary>
public enum MeshArea
{
    /// <summary>The whole rectangle: right for any image, and for a mesh that will show several.</summary>
    Rectangle,

    /// <summary>The ellipse inscribed in the rectangle, for round art.</summary>
    Ellipse,

    /// <summary>A polygon given in the drawing's own pixels.</summary>
    Outline,
}

/// <summary>Decides whether a grid cell of the mesh touches the covered area; cells that do are kept whole.</summary>
public interface IMeshArea
{
    /// <param name="min">The cell's lower left corner, in the sprite's local units (centred, y up).</param>
    /// <param name="max">The cell's upper right corner.</param>
    bool Touches(Vector2 min, Vector2 max);
}

public sealed class RectangleArea : IMeshArea
{
    public static readonly RectangleArea Instance = new();

    public bool Touches(Vector2 min, Vector2 max) => true;
}

/// <summary>The ellipse with the given half axes around the sprite's centre.</summary>
public sealed class EllipseArea : IMeshArea
{
    private readonly Vector2 _half;

    public EllipseArea(Vector2 half) => _half = half;

    public bool Touches(Vector2 min, Vector2 max)
    {
        // Scaling by the half axes turns the ellipse into the unit circle and keeps the cell a box.
        var nearest = Vector2.Clamp(Vector2.Zero, min, max) / _half;
        return nearest.LengthSquared() <= 1f;
    }
}

/// <summary>A simple polygon, in the sprite's local units.</summary>
public sealed class PolygonArea : IMeshArea
{
    private readonly Vector2[] _points;

    public PolygonArea(IReadOnlyList<Vector2> points)
    {
        if (points.Count < 3) throw new ArgumentException("an outline needs at least three points");
        _points = points.ToArray();
    }

    /// <summary>The polygon from points in a drawing's pixels (origin top left, y down) of the given size.</summary>
    public static PolygonArea FromDrawingPixels(IReadOnlyList<Vector2> pixels, float pixelWidth, float pixelHeight, float pixelsPerUnit)
    {
        var local = new Vector2[pixels.Count];
        for (int i = 0; i < local.Length; i++)
            local[i] = new Vector2(pixels[i].X - pixelWidth / 2f, pixelHeight / 2f - pixels[i].Y) / pixelsPerUnit;
        return new PolygonArea(local);
    }

    public bool Touches(Vector2 min, Vector2 max)
    {
        // Either the outline crosses or lies in the cell, or it does not meet the cell's border at all,
        // and then the cell is wholly inside or wholly outside: its centre tells which.
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
            if (SegmentMeetsBox(_points[j], _points[i], min, max)) return true;
        return Contains((min + max) / 2f);
    }

    private bool Contains(Vector2 p) => Polygon.Contains(_points, p);

    /// <summary>Clips the segment against the box's slabs; some part of it survives when it meets the box.</summary>
    private static bool SegmentMeetsBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        float enter = 0f, leave = 1f;
        var d = b - a;
        return Slab(a.X, d.X, min.X, max.X, ref enter, ref leave) && Slab(a.Y, d.Y, min.Y, max.Y, ref enter, ref leave);
    }

    private static bool Slab(float start, float delta, float low, float high, ref float enter, ref float leave)
    {
        if (delta == 0f) return start >= low && start <= high;
        float t0 = (low - start) / delta, t1 = (high - start) / delta;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }
}
