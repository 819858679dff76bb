using System.Numerics;

namespace Gloop.Engine.Meshes;

/// <summary>
/// A point pinned to a mesh: the triangle it lies in and its barycentric weights there (one a corner,
/// summing to 1). However the bones bend the mesh, the point stays on the same spot of the image.
/// </summary>
public readonly record struct MeshAnchor(int Triangle, Vector3 Weights)
{
    /// <summary>How far outside a triangle a point may lie and still count as on it, so a point on an edge is never lost between two.</summary>
    private const float EdgeSlack = 1e-4f;

    /// <summary>The first triangle that holds the point, or null when the point is off the mesh.</summary>
    public static MeshAnchor? Find(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Vector2 point)
    {
        for (int t = 0; t < triangles.Length / 3; t++)
        {
            if (!TryWeights(vertices[triangles[3 * t]], vertices[triangles[3 * t + 1]], vertices[triangles[3 * t + 2]], point, out var weights)) continue;
            if (weights.X >= -EdgeSlack && weights.Y >= -EdgeSlack && weights.Z >= -EdgeSlack) return new MeshAnchor(t, weights);
        }
        return null;
    }

    /// <summary>Where the anchor lies on the mesh with these vertex positions.</summary>
    public Vector2 PositionOn(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles) =>
        vertices[triangles[3 * Triangle]] * Weights.X + vertices[triangles[3 * Triangle + 1]] * Weights.Y + vertices[triangles[3 * Triangle + 2]] * Weights.Z;

    private static bool TryWeights(Vector2 a, Vector2 b, Vector2 c, Vector2 p, out Vector3 weights)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float area = ab.X * ac.Y - ab.Y * ac.X;
        // A triangle squashed to a line holds no point of its own.
        if (MathF.Abs(area) < 1e-12f)
        {
            weights = default;
            return false;
        }
        float wb = (ap.X * ac.Y - ap.Y * ac.X) / area;
        float wc = (ab.X * ap.Y - ab.Y * ap.X) / area;
        weights = new Vector3(1f - wb - wc, wb, wc);
        return true;
    }
}
