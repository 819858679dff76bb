/*
 * Checks how BoneShove moves the slime of resting bones out of the way of a dragged one. Shoves
 * makes a fresh BoneShove from the home places, runs Find with the left bone's new place and the
 * at-home flags, and returns the results indexed by bone.
 */
using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Tests.Meshes;

/// <summary>A row of three bones a unit apart, the left one dragged by a finger.</summary>
public class BoneShoveTests
{
    private static readonly Vector2[] Home = { new(-1f, 0f), new(0f, 0f), new(1f, 0f) };

    private static Vector2[] Shoves(Vector2 left, params bool[] atHome)
    {
        var shove = new BoneShove(Home);
        shove.Find(new[] { left, Home[1], Home[2] }, atHome);
        return shove.Shoves.ToArray();
    }

    [Fact]
    public void A_pull_away_from_the_neighbours_shoves_nothing()
    {
        Assert.All(Shoves(new Vector2(-4f, 1f), false, true, true), s => Assert.Equal(Vector2.Zero, s));
    }

    [Fact]
    public void A_bone_dragged_onto_its_neighbour_shoves_its_slime_on_down_the_row_and_the_dragged_one_stays_put()
    {
        var shoves = Shoves(new Vector2(0.5f, 0f), false, true, true);

        Assert.Equal(Vector2.Zero, shoves[0]);
        // The dragged bone stands at 0.5 and the middle one's home is 0, so its slime must move at
        // least 0.5 plus LeastGap.
        Assert.True(shoves[1].X >= 0.5f + BoneShove.LeastGap - 1e-4f, $"the middle slime moved only {shoves[1]}");
        Assert.True(Home[2].X + shoves[2].X - (Home[1].X + shoves[1].X) >= BoneShove.LeastGap - 1e-4f, "the shove did not pass on to the far bone");
    }

    [Fact]
    public void A_bone_that_has_moved_is_never_shoved()
    {
        var shoves = Shoves(new Vector2(0.5f, 0f), false, false, true);

        Assert.Equal(Vector2.Zero, shoves[0]);
        // Same drag as above; only the middle bone's flag differs, so that flag alone stops its
        // shove.
        Assert.Equal(Vector2.Zero, shoves[1]);
    }
}
