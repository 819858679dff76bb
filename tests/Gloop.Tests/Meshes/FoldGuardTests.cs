using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Tests.Meshes;

/// <summary>
/// A strip of six cells: bent gently it is drawn as asked; with a triangle turned over, or curled
/// round so far that its ends lie over each other while every triangle still faces up, it is drawn
/// only as far along the way there as stays one flat sheet.
/// </summary>
public class FoldGuardTests
{
    private const int Cells = 6;

    private static readonly Vector2[] Rest = Enumerable.Range(0, 2 * (Cells + 1)).Select(i => new Vector2(i % (Cells + 1), i / (Cells + 1))).ToArray();

    private static readonly int[] Triangles = Enumerable.Range(0, Cells).SelectMany(x => new[] { x, x + 1, x + Cells + 2, x, x + Cells + 2, x + Cells + 1 }).ToArray();

    [Fact]
    public void A_gentle_bend_is_drawn_exactly_as_asked()
    {
        var guard = new MeshFoldGuard(Rest, Triangles);
        var bent = Rest.Select(p => new Vector2(p.X, p.Y + 0.1f * p.X * p.X)).ToArray();

        Assert.Equal(bent, guard.Keep(bent).ToArray());
        Assert.Equal(0, guard.HeldBack);
    }

    public static TheoryData<string> Folds() => new() { "turned over", "curled over itself" };

    [Theory]
    [MemberData(nameof(Folds))]
    public void A_fold_is_drawn_only_as_far_as_the_sheet_stays_flat(string fold)
    {
        var guard = new MeshFoldGuard(Rest, Triangles);
        var folded = fold == "turned over" ? TurnedOver() : Curled();
        Assert.False(guard.Holds(folded));

        var drawn = guard.Keep(folded).ToArray();

        Assert.True(guard.Holds(drawn));
        Assert.Equal(1, guard.HeldBack);
        // Part of the way there, on the straight way from the shape drawn before (the rest).
        float along = Vector2.Distance(drawn[Cells], Rest[Cells]) / Vector2.Distance(folded[Cells], Rest[Cells]);
        Assert.InRange(along, 0.05f, 0.999f);
    }

    /// <summary>The far end's top corner pulled down through the strip.</summary>
    private static Vector2[] TurnedOver()
    {
        var shape = (Vector2[])Rest.Clone();
        shape[2 * Cells + 1] = new Vector2(Cells, -1.5f);
        shape[Cells] = new Vector2(Cells + 0.5f, 0f);
        return shape;
    }

    /// <summary>Rolled round a circle one and a quarter times, the top edge inside: every triangle faces up, the ends overlap.</summary>
    private static Vector2[] Curled() =>
        Rest.Select(p =>
        {
            var (s, c) = MathF.SinCos(p.X / Cells * 2.5f * MathF.PI);
            return (2f - p.Y) * new Vector2(c, s);
        }).ToArray();
}
