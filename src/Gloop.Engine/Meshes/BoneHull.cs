using System.Numerics;

namespace Gloop.Engine.Meshes;

/// <summary>
/// The convex outline around a mesh's bones. Weights are read at the nearest point of it for vertices
/// outside: a pull that fades past a bone would move the band beyond it (the drawing's rim) less than
/// the bone, so the bone would overtake its own rim and fold it back under the stretched part.
/// Following the hull, everything beyond a bone travels with it and the slime's rim keeps its shape.
/// </summary>
public sealed class BoneHull
{
    private readonly Vector2[] _corners;

    public BoneHull(ReadOnlySpan<Vector2> bones)
    {
        _corners = Build(bones);
    }

    /// <summary>Fewer than three bones not in a line make no area; every point then counts as inside.</summary>
    public bool HasArea => _corners.Length >= 3;

    /// <summary>The point itself when it lies inside (or there is no area), else the nearest point of the hull's edge.</summary>
    public Vector2 Clamp(Vector2 point)
    {
        if (!HasArea || Contains(point)) return point;
        var best = point;
        float bestDistance = float.MaxValue;
        for (int i = 0, j = _corners.Length - 1; i < _corners.Length; j = i++)
        {
            var onEdge = NearestOnSegment(_corners[j], _corners[i], point);
            float distance = Vector2.DistanceSquared(onEdge, point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = onEdge;
            }
        }
        return best;
    }

    /// <summary>Corners run anticlockwise, so a point inside is left of (or on) every edge.</summary>
    private bool Contains(Vector2 point)
    {
        for (int i = 0, j = _corners.Length - 1; i < _corners.Length; j = i++)
            if (Cross(_corners[i] - _corners[j], point - _corners[j]) < 0f) return false;
        return true;
    }

    private static Vector2 NearestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var d = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return a + d * t;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Andrew's monotone chain: lower then upper half, collinear points left out.</summary>
    private static Vector2[] Build(ReadOnlySpan<Vector2> bones)
    {
        var points = bones.ToArray();
        if (points.Length < 3) return Array.Empty<Vector2>();
        Array.Sort(points, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[points.Length * 2];
        int count = 0;
        for (int i = 0; i < points.Length; i++) Push(hull, ref count, 2, points[i]);
        int upperFloor = count + 1;
        for (int i = points.Length - 2; i >= 0; i--) Push(hull, ref count, upperFloor, points[i]);
        count--; // the first point closes the chain a second time
        return count >= 3 ? hull[..count] : Array.Empty<Vector2>();
    }

    private static void Push(Vector2[] hull, ref int count, int floor, Vector2 p)
    {
        while (count >= floor && Cross(hull[count - 1] - hull[count - 2], p - hull[count - 2]) <= 1e-9f) count--;
        hull[count++] = p;
    }
}
