/*
 * Measures how the slime's mesh sways on its own while the bones beneath it keep to their places.
 * Each test builds a SlimeReach, anchors or grabs the mesh at the right bone, and steps the game
 * frame by frame. The mesh point from PositionOf is compared with the bone's own position, because
 * the jelly offset shows in the first and must not show in the second. Jiggle.IsStill tells when
 * the sway has died down.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Meshes;
using Gloop.Finishing;
using Gloop.Tests.Harness;
using Gloop.Tests.Meshes;
using Xunit.Abstractions;

namespace Gloop.Tests.Playing;

/// <summary>The slime's jelly: it swings past home after a stretch and gives under a tap, over bones that never move for it.</summary>
public class SlimeJellyTests
{
    private const int Right = 5;

    private readonly ITestOutputHelper _output;

    public SlimeJellyTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void A_released_stretch_overshoots_home_by_a_tenth_of_the_pull_and_settles_within_a_second(float pull)
    {
        using var slime = new SlimeReach(mould: 1);
        var bone = slime.Bone(Right);
        var home = SlimeReach.Where(bone);
        // The anchor is taken while the slime is at rest, so it follows the mesh point that
        // belongs over the bone's home.
        var underBone = slime.Mesh.AnchorAt(home)!.Value;
        var held = slime.Pull((Right, home + new Vector2(pull, 0f)));
        slime.Release(held[0].Finger);

        float overshoot = 0f, boneFarthest = 0f;
        for (int frame = 1; frame <= 60; frame++)
        {
            slime.Game.Step();
            // The pull goes to the right, so going past home means a smaller X and a positive
            // difference here.
            overshoot = MathF.Max(overshoot, home.X - slime.Mesh.PositionOf(underBone).X);
            boneFarthest = MathF.Max(boneFarthest, home.X - SlimeReach.Where(bone).X);
        }
        _output.WriteLine($"pull {pull}: overshoot {overshoot:0.000}");
        Assert.True(slime.Mesh.Jiggle!.IsStill, "the slime still sways a second after the release");
        // A pull of 1.5 has to swing at least 0.15 past home, and a pull of 3 at least 0.3.
        Assert.True(overshoot >= pull / 10f, $"the slime overshot home by only {overshoot:0.000} after a pull of {pull}");
        Assert.True(boneFarthest < 1e-4f, $"the bone itself went {boneFarthest} past home");
        Assert.Equal(slime.Rest, slime.Mesh.Vertices.ToArray());
    }

    [Fact]
    public void A_quick_tap_dents_the_slime_a_little_and_it_springs_back_while_the_bone_stays_put()
    {
        using var slime = new SlimeReach(mould: 3);
        var bone = slime.Bone(Right);
        var home = SlimeReach.Where(bone);
        var underBone = slime.Mesh.AnchorAt(home)!.Value;
        var screen = GameHarness.WorldToScreen(home);
        slime.Game.Finger(screen, TouchPhase.Began, fingerId: 4);
        slime.Game.Finger(screen, TouchPhase.Ended, fingerId: 4);

        float deepest = 0f;
        // 45 frames make up the 0.75 s within which the dent has to be gone.
        for (int frame = 0; frame < 45; frame++)
        {
            slime.Game.Step();
            deepest = MathF.Max(deepest, home.X - slime.Mesh.PositionOf(underBone).X);
            Assert.True(Vector2.Distance(home, SlimeReach.Where(bone)) < 1e-5f, $"the bone moved to {SlimeReach.Where(bone)}");
        }
        _output.WriteLine($"tap dent {deepest:0.000}");
        Assert.InRange(deepest, 0.08f, 0.25f);
        Assert.True(slime.Mesh.Jiggle!.IsStill, "the dent has not sprung back after 0.75 s");
        Assert.Equal(slime.Rest, slime.Mesh.Vertices.ToArray());
    }

    [Fact]
    public void A_finger_that_takes_a_swaying_part_stops_its_sway_so_the_slime_is_under_the_finger_again()
    {
        using var slime = new SlimeReach(mould: 1);
        var bone = slime.Bone(Right);
        var home = SlimeReach.Where(bone);
        var held = slime.Pull((Right, home + new Vector2(2f, 0f)));
        slime.Release(held[0].Finger);
        // By now the bone's slide is over but the mesh still sways, which is the state the next
        // touch has to catch.
        slime.Game.Wait(PlayingScene.SlideHomeSeconds + 0.05f);
        Assert.False(slime.Mesh.Jiggle!.IsStill);

        slime.Game.Finger(GameHarness.WorldToScreen(SlimeReach.Where(bone)), TouchPhase.Began, fingerId: 9);
        // The offset is zero right after the touch, with no extra step for the sway to fade.
        Assert.Equal(Vector2.Zero, slime.Mesh.Jiggle.OffsetOf(slime.Mesh.Bones.IndexOf(bone)));
    }
}
