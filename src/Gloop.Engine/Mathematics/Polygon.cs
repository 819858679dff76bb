using System.Numerics;

namespace Gloop.Engine.Mathematics;

/// <summary>Tests on a closed outline given by its corners in order.</summary>
public static class Polygon
{
    /// <summary>Whether the point lies inside, by the even-odd rule (a ray to the right crosses the edge an odd number of times).</summary>
    public static bool Contains(ReadOnlySpan<Vector2> points, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) inside = !inside;
        }
        return inside;
    }
}
