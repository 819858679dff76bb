using System.Numerics;
using Gloop.Engine.Mathematics;

namespace Gloop.Finishing.AddIns;

/// <summary>The drawn edge of the slime at rest, in the slime drawing's units (centred, y up): where add-ins may sit.</summary>
public sealed class SlimeOutline
{
    private readonly Vector2[] _points;

    public SlimeOutline(IReadOnlyList<Vector2> points)
    {
        if (points.Count < 3) throw new ArgumentException("an outline needs at least three points");
        _points = points.ToArray();
    }

    public bool Contains(Vector2 p) => Polygon.Contains(_points, p);

    /// <summary>How far a point is from the edge, and the nearest point of the edge.</summary>
    public (float Distance, Vector2 Nearest) Edge(Vector2 p)
    {
        float best = float.MaxValue;
        var nearest = p;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var a = _points[j];
            var d = _points[i] - a;
            float t = d.LengthSquared() == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
            var on = a + d * t;
            float distance = Vector2.Distance(p, on);
            if (distance < best) (best, nearest) = (distance, on);
        }
        return (best, nearest);
    }

    /// <summary>
    /// Where an add-in dropped at this point sits: the point itself when it is inside by at least
    /// <paramref name="inset"/>, else that far in from the nearest edge point; null when the point
    /// lies more than <paramref name="catchWidth"/> outside.
    /// </summary>
    public Vector2? Settle(Vector2 p, float inset, float catchWidth)
    {
        var (distance, nearest) = Edge(p);
        bool inside = Contains(p);
        if (inside && distance >= inset) return p;
        if (!inside && distance > catchWidth) return null;
        // Straight in from the edge: across it, from outside towards the nearest point or on from it.
        var inwards = inside ? p - nearest : nearest - p;
        if (inwards.LengthSquared() < 1e-12f) inwards = Centre() - nearest;
        return inwards.LengthSquared() < 1e-12f ? nearest : nearest + Vector2.Normalize(inwards) * inset;
    }

    private Vector2 Centre()
    {
        var sum = Vector2.Zero;
        foreach (var p in _points) sum += p;
        return sum / _points.Length;
    }
}
