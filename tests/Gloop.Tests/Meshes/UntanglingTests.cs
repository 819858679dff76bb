/*
 * Bends a three by three sheet of vertices and checks what MeshUntangler makes of it. Each test
 * builds the untangler from the rest shape, runs Untangle on the bent vertices and only then reads
 * the result through Over. One test expects a repaired middle, the other an unchanged sheet.
 */
using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Tests.Meshes;

/// <summary>
/// A small sheet of four cells round one free middle vertex, its rim held by a bone that moved: the middle thrown about
/// turns triangles over, and the untangler brings them back without touching the rim.
/// </summary>
public class UntanglingTests
{
    private static readonly Vector2[] Rest =
    {
        new(-1, 1), new(0, 1), new(1, 1),
        new(-1, 0), new(0, 0), new(1, 0),
        new(-1, -1), new(0, -1), new(1, -1),
    };

    /// <summary>
    /// Vertex 4 is a corner of every triangle, and all run clockwise, so each doubled area at rest
    /// is -1.
    /// </summary>
    private static readonly int[] Triangles = { 0, 1, 4, 0, 4, 3, 1, 2, 4, 2, 5, 4, 3, 4, 6, 4, 7, 6, 4, 5, 8, 4, 8, 7 };

    private static readonly int[] RimHeld = Enumerable.Range(0, 9).Select(v => v == 4 ? -1 : 0).ToArray();

    [Theory]
    [InlineData(3f, 2.5f)]
    [InlineData(-0.99f, 0.99f)]
    [InlineData(0f, -1.4f)]
    [InlineData(0.9f, 0f)]
    public void A_middle_thrown_past_the_rim_comes_back_inside_and_the_held_rim_stays(float x, float y)
    {
        var bent = (Vector2[])Rest.Clone();
        bent[4] = new Vector2(x, y);
        var untangler = new MeshUntangler(Rest, Triangles, RimHeld);

        untangler.Untangle(bent, new[] { false });
        var shape = untangler.Over(bent).ToArray();

        for (int t = 0; t < Triangles.Length; t += 3)
        {
            float rest = Doubled(Rest, t), now = Doubled(shape, t);
            // The division cancels both the doubling and the clockwise sign. A middle left at (0,
            // -1.4) would give triangle 4, 7, 6 a share of 0.4 / -1 = -0.4, turned over.
            Assert.True(now / rest >= MeshUntangler.LeastAreaShare * 0.99f, $"triangle {t / 3} keeps {now / rest:0.000} of its area");
        }
        for (int v = 0; v < 9; v++)
            if (RimHeld[v] >= 0) Assert.Equal(bent[v], shape[v]);
    }

    [Fact]
    public void A_gentle_bend_is_left_exactly_as_the_bones_made_it()
    {
        // This linear bend scales every area by 1 - 0.2 * 0.1 = 0.98, far from turning over.
        var bent = Rest.Select(p => p + new Vector2(0.2f * p.Y, 0.1f * p.X)).ToArray();
        var untangler = new MeshUntangler(Rest, Triangles, new int[9]);

        untangler.Untangle(bent, new[] { true });

        Assert.Equal(bent, untangler.Over(bent).ToArray());
    }

    private static float Doubled(Vector2[] p, int t)
    {
        Vector2 a = p[Triangles[t]], b = p[Triangles[t + 1]], c = p[Triangles[t + 2]];
        return (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
    }
}
