using System.Numerics;

namespace Gloop.Engine.Meshes;

/// <summary>The pairs of bones that lie next to each other: the ones a pull can close up or drag past each other.</summary>
public static class NeighbourBones
{
    /// <summary>Bones this much further off than a bone's nearest one still count as its neighbours (the diagonals of a grid).</summary>
    private const float Reach = 1.5f;

    public static (int A, int B)[] Pairs(ReadOnlySpan<Vector2> home)
    {
        var pairs = new List<(int, int)>();
        for (int a = 0; a < home.Length; a++)
        {
            float nearest = float.MaxValue;
            for (int b = 0; b < home.Length; b++)
                if (b != a) nearest = MathF.Min(nearest, Vector2.Distance(home[a], home[b]));
            for (int b = a + 1; b < home.Length; b++)
            {
                float distance = Vector2.Distance(home[a], home[b]);
                if (distance > 1e-4f && distance <= Reach * nearest) pairs.Add((a, b));
            }
        }
        return pairs.ToArray();
    }
}
