using System.Numerics;

namespace Gloop.Engine.Meshes;

/// <summary>Which way round each triangle of a mesh runs at rest, and the least area it may keep, for the checks that keep it face up.</summary>
public static class TriangleTurns
{
    /// <summary>For each triangle the sign of its turn at rest, and <paramref name="share"/> of its area at rest, doubled.</summary>
    public static (float[] Turn, float[] Least) AtRest(ReadOnlySpan<Vector2> rest, int[] triangles, float share)
    {
        var turn = new float[triangles.Length / 3];
        var least = new float[turn.Length];
        for (int t = 0; t < turn.Length; t++)
        {
            float area = Doubled(rest[triangles[3 * t]], rest[triangles[3 * t + 1]], rest[triangles[3 * t + 2]]);
            turn[t] = MathF.Sign(area);
            least[t] = share * MathF.Abs(area);
        }
        return (turn, least);
    }

    /// <summary>Twice the triangle's area, positive when its corners run anticlockwise.</summary>
    public static float Doubled(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
