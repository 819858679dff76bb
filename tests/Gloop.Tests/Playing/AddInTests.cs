/*
 * Drives the add-in tray of the playing screen with simulated fingers and checks which add-ins
 * stick, where they sit, how they ride a stretch and how they come off. Each test opens a fresh
 * screen, drops add-ins through Drag, and then reads the result from two sides. Snapshot on
 * SlimeAddIns gives kinds and rest positions in the slime's own units, while the Pins on the
 * slime's SpriteMesh hold anchors that PositionOf turns into present world points. Touch points
 * are written in world units and converted to screen points just before they are sent.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Meshes;
using Gloop.Finishing;
using Gloop.Finishing.AddIns;
using Gloop.Tests.Harness;
using Gloop.Run;

namespace Gloop.Tests.Playing;

public class AddInTests
{
    /// <summary>
    /// The fixed drop spots in these tests are chosen for this mould's outline, so another shape
    /// could leave some of them off the slime.
    /// </summary>
    private static GameHarness Open() => PlayingScreen.Open(shape: 3, bowl: 2);

    private static SlimeAddIns AddIns(GameHarness game) => game.Get<SlimeAddIns>("AddIns");

    private static Vector2 WorldOf(SceneObject obj) => new(obj.Position.X, obj.Position.Y);

    /// <summary>A finger from one world point to another in a few moves, lifted there.</summary>
    private static void Drag(GameHarness game, Vector2 from, Vector2 to, int finger = 4)
    {
        // The default finger id 4 differs from the ids 1 and 2 that the tests put on bones.
        game.Finger(GameHarness.WorldToScreen(from), TouchPhase.Began, finger);
        // The moves land at 0.25, 0.5, 0.75 and 1 of the way, so the finger is already at its goal
        // when it lifts.
        for (int i = 1; i <= 4; i++) game.Finger(GameHarness.WorldToScreen(Vector2.Lerp(from, to, i / 4f)), TouchPhase.Moved, finger);
        game.Finger(GameHarness.WorldToScreen(to), TouchPhase.Ended, finger);
    }

    /// <summary>
    /// The compartment's position serves both as the place to pick a new add-in up and as a place
    /// to bring a placed one back to.
    /// </summary>
    private static Vector2 Compartment(GameHarness game, string kind) => WorldOf(game.Find("AddInTray/" + kind));

    [Fact]
    public void An_add_in_dragged_from_the_tray_sticks_where_it_lands_with_its_own_sound_and_no_bone_moves()
    {
        using var game = Open();
        var slime = game.Get<SpriteMesh>("Slime");
        // A copy taken before the drop; the exact comparison with it later shows that carrying the
        // heart over the slime dragged no bone.
        var rest = slime.Vertices.ToArray();
        var spot = new Vector2(0.4f, 0.9f);
        Drag(game, Compartment(game, "Heart"), spot);

        var placed = Assert.Single(AddIns(game).Snapshot());
        Assert.Equal(AddInKind.Heart, placed.Kind);
        var pin = Assert.Single(slime.Pins);
        Assert.True(Vector2.Distance(slime.PositionOf(pin.Anchor), spot) < 1e-3f, $"the heart sits at {slime.PositionOf(pin.Anchor)}");
        Assert.Equal(rest, slime.Vertices.ToArray());
        Assert.Contains("lift", game.Audio.Played);
        Assert.Equal("addin_heart", game.Audio.Played.Last());
        // The carried object is given 0.1 s to go, so it need not vanish in the very step of the
        // drop.
        game.Wait(0.1f);
        Assert.Equal(0, game.CountObjects("Carried Heart"));
    }

    /// <summary>
    /// A charm a little more than a sticker's half away from a bone: a finger on the bone's point stretches
    /// the slime, a finger on the sticker (or just beside it, nearer it than the bone) takes the charm.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.45f, true)]
    [InlineData(0.58f, false)]
    public void A_touch_beside_a_charm_goes_to_the_bone_when_it_is_nearer_the_bone_than_the_sticker(float towardsBone, bool takesCharm)
    {
        using var game = Open();
        var right = game.Find("Slime/Bone (5)");
        var home = WorldOf(right);
        // With the charm 0.58 left of the bone, the three offsets put the touch 0.58, 0.13 and 0
        // from the bone's point. The middle one still lifts the charm although the bone's point is
        // closer than the charm's centre, because what counts is the sticker's extent and not its
        // centre.
        var charm = home + new Vector2(-0.58f, 0f);
        Drag(game, Compartment(game, "Star"), charm);
        var touch = charm + new Vector2(towardsBone, 0f);

        game.Finger(GameHarness.WorldToScreen(touch), TouchPhase.Began, 1);
        game.Finger(GameHarness.WorldToScreen(touch + new Vector2(0f, 1.5f)), TouchPhase.Moved, 1);

        // The finger is still down here: a charm being carried is no longer in the snapshot, while
        // a touch that went to the bone leaves it placed.
        Assert.Equal(takesCharm ? 0 : 1, AddIns(game).Snapshot().Count);
        // A bone that was taken stands at the finger's last point, 1.5 above the touch; otherwise
        // it has to be at home.
        var bone = takesCharm ? home : touch + new Vector2(0f, 1.5f);
        Assert.True(Vector2.Distance(bone, WorldOf(right)) < 0.02f, $"the bone is at {WorldOf(right)}, not {bone}");
    }

    [Fact]
    public void Placed_add_ins_ride_a_stretch_and_keep_their_spot_on_the_slime()
    {
        using var game = Open();
        var slime = game.Get<SpriteMesh>("Slime");
        var right = game.Find("Slime/Bone (5)");
        var nearRight = WorldOf(right) + new Vector2(-0.75f, 0.1f);
        Drag(game, Compartment(game, "Star"), nearRight);
        Drag(game, Compartment(game, "Glitter"), new Vector2(-1f, 0.2f));
        // Taken before the stretch, so the later equality shows that a stretch changes where
        // add-ins are drawn but not the spots that are kept.
        var kept = AddIns(game).Snapshot();

        game.Finger(GameHarness.WorldToScreen(WorldOf(right)), TouchPhase.Began, 1);
        game.Finger(GameHarness.WorldToScreen(WorldOf(right) + new Vector2(2.5f, 0.5f)), TouchPhase.Moved, 1);

        var star = slime.PositionOf(slime.Pins[0].Anchor);
        // The star uses one pin, so index 1 is the first fleck of the glitter dropped after it.
        var glitter = slime.PositionOf(slime.Pins[1].Anchor);
        Assert.True(star.X > nearRight.X + 0.3f, $"the star stayed at {star} while its side of the slime went right");
        Assert.True(Vector2.Distance(glitter, new Vector2(-1f, 0.2f)) < 0.3f, $"the glitter on the far side moved to {glitter}");
        Assert.Equal(kept, AddIns(game).Snapshot());
        // The stretched spot is still the same spot of the drawing: found again from where it is now.
        var again = slime.AnchorAt(star)!.Value;
        // AnchorAt looks the star up in the stretched mesh, and RestPositionOf takes that anchor
        // back to the unstretched slime, where it has to match the kept spot.
        Assert.True(Vector2.Distance(slime.RestPositionOf(again), new Vector2(kept[0].X, kept[0].Y)) < 1e-3f);
    }

    [Fact]
    public void A_placed_add_in_dragged_to_the_tray_or_off_the_slime_comes_off_and_a_drop_beside_the_slime_sticks_nothing()
    {
        using var game = Open();
        Drag(game, Compartment(game, "Fish"), new Vector2(0.3f, 0.3f));
        Drag(game, Compartment(game, "Flower"), new Vector2(-0.5f, 1.2f));
        Assert.Equal(2, AddIns(game).PlacedCount);

        // The fish goes back over the Sprinkles compartment, which shows that a piece need not
        // return to its own.
        Drag(game, new Vector2(0.3f, 0.3f), Compartment(game, "Sprinkles"));
        Assert.Equal(AddInKind.Flower, Assert.Single(AddIns(game).Snapshot()).Kind);
        Assert.Equal("addin_off", game.Audio.Played.Last());

        Drag(game, Compartment(game, "FoamBeads"), new Vector2(-3.3f, 4.5f));
        Assert.Equal(1, AddIns(game).PlacedCount);
        // Picking a placed one up leaves the bone beneath it alone.
        Assert.All(game.Get<PlayingScene>("Main Camera").BoneList, b => Assert.Equal(DefaultInfo.NoFinger, b.GetComponent<DefaultInfo>()!.fingerID));
    }

    [Fact]
    public void A_drop_near_the_slime_s_edge_stays_where_it_lands_just_inside_the_edge()
    {
        using var game = Open();
        var slime = game.Get<SpriteMesh>("Slime");
        var addIns = AddIns(game);
        var outline = addIns.Outline!;
        // Offsets below are in the slime's own units, and this scale turns them into world
        // distances for the finger.
        float scale = slime.SceneObject.LossyScale.X;
        var middle = WorldOf(slime.SceneObject);
        // Inside, inside but nearer the edge than an add-in sits, and a little outside the drawn edge (on the mesh's margin).
        foreach (float x in new[] { 0.55f, 0.65f, 0.73f })
            Drag(game, Compartment(game, "Star"), middle + new Vector2(x * scale, 0f));
        var placed = addIns.Snapshot();
        Assert.Equal(3, placed.Count);
        // 0.55 lies deeper than the inset, so it comes back unshifted, in the slime's units rather
        // than world units.
        Assert.Equal(0.55f, placed[0].X, 2);
        // The drops at 0.65 and 0.73 are both moved until their distance to the edge equals
        // EdgeInset, within 0.01.
        foreach (var spot in placed.Skip(1))
        {
            var at = new Vector2(spot.X, spot.Y);
            Assert.True(outline.Contains(at), $"an add-in sits outside the slime at {at}");
            Assert.InRange(outline.Edge(at).Distance, addIns.EdgeInset - 0.01f, addIns.EdgeInset + 0.01f);
        }
    }

    [Fact]
    public void Glitter_bursts_into_many_small_flecks_inside_the_slime_and_comes_back_the_same_from_the_shelf()
    {
        using var game = Open();
        var slime = game.Get<SpriteMesh>("Slime");
        var addIns = AddIns(game);
        var spot = WorldOf(slime.SceneObject) + new Vector2(-0.3f, 0.2f);
        Drag(game, Compartment(game, "Glitter"), spot);

        // The pins are copied because the Restore calls below replace the ones on the mesh.
        var flecks = slime.Pins.ToArray();
        Assert.InRange(flecks.Length, 10, SlimeAddIns.FlecksPerDrop);
        Assert.All(flecks, f => Assert.Equal(AddInLook.FleckSize, f.Size));
        Assert.True(flecks.Select(f => f.Sprite.ArtPath).Distinct().Count() >= 3, "the flecks are all one colour");
        var at = flecks.Select(f => slime.PositionOf(f.Anchor)).ToArray();
        Assert.All(flecks, f => Assert.True(addIns.Outline!.Contains(slime.RestPositionOf(f.Anchor))));
        // The farthest fleck measures the burst: under 0.3 the flecks would be a clump, and over
        // ScatterReach they would have flown too far.
        float spread = at.Max(p => Vector2.Distance(p, spot));
        Assert.InRange(spread, 0.3f, SlimeAddIns.ScatterReach + 0.01f);
        Assert.Single(game.Audio.Played, "addin_glitter");

        var kept = addIns.Snapshot();
        Assert.All(kept, k => Assert.Equal(AddInKind.Glitter, k.Kind));
        // Clearing first makes sure the flecks compared below were rebuilt from the snapshot;
        // their art has to return in the same order.
        addIns.Restore(Array.Empty<PlacedAddIn>());
        addIns.Restore(kept);
        Assert.Equal(flecks.Select(f => f.Sprite.ArtPath), slime.Pins.Select(p => p.Sprite.ArtPath));
    }

    [Fact]
    public void A_fast_shake_throws_every_add_in_off_and_a_slow_stretch_keeps_them()
    {
        using var game = Open();
        Drag(game, Compartment(game, "Star"), new Vector2(0.8f, 0.2f));
        Drag(game, Compartment(game, "Sprinkles"), new Vector2(-0.7f, 1.1f));
        var bone = game.Find("Slime/Bone (1)");
        var home = WorldOf(bone);

        game.Finger(GameHarness.WorldToScreen(home), TouchPhase.Began, 2);
        // The slow stretch covers 1.5 units in 90 frames, about 0.017 a frame, and must throw
        // nothing off.
        for (int frame = 1; frame <= 90; frame++)
            game.Finger(GameHarness.WorldToScreen(home + new Vector2(frame / 90f * 1.5f, 0f)), TouchPhase.Moved, 2);
        game.Finger(GameHarness.WorldToScreen(home), TouchPhase.Ended, 2);
        Assert.Equal(2, AddIns(game).PlacedCount);
        // Gives the bone time to slide home, since the next touch aims at its home point.
        game.Wait(1.5f);

        game.Finger(GameHarness.WorldToScreen(home), TouchPhase.Began, 2);
        // The shake moves up to about 0.41 a frame, some 25 times the slow stretch, and turns
        // round roughly every five frames.
        for (int frame = 1; frame <= 40; frame++)
            game.Finger(GameHarness.WorldToScreen(home + new Vector2(MathF.Sin(frame * 0.6f) * 0.7f, 0f)), TouchPhase.Moved, 2);
        // Checked before the finger lifts, so it is the shaking itself that throws the add-ins
        // off, not the release.
        Assert.Equal(0, AddIns(game).PlacedCount);
        Assert.Empty(game.Get<SpriteMesh>("Slime").Pins);
        Assert.Contains("addin_off", game.Audio.Played);
        game.Finger(GameHarness.WorldToScreen(home), TouchPhase.Ended, 2);
        game.Wait(SlimeAddIns.ThrowOffSeconds + 0.1f);
        Assert.Equal(0, game.CountObjects("Thrown Star"));
    }

    [Fact]
    public void A_kept_set_is_put_back_where_it_was_and_what_cannot_be_placed_is_left_out()
    {
        using var game = Open();
        var addIns = AddIns(game);
        // Glitter is on the slime beforehand to show that Restore replaces what is there instead
        // of adding to it.
        Drag(game, Compartment(game, "Glitter"), new Vector2(0f, 0f));
        // Three entries cannot be placed: the star far off the slime, the heart with a NaN
        // coordinate and the kind 99 that the test expects to be unknown.
        var kept = new List<PlacedAddIn>
        {
            new(AddInKind.Fish, 0.2f, -0.1f),
            new(AddInKind.Flower, -0.3f, 0.25f),
            new(AddInKind.Star, 7f, 7f),
            new(AddInKind.Sprinkles, 0.75f, 0f),
            new(AddInKind.Heart, float.NaN, 0f),
            new((AddInKind)99, 0f, 0f),
        };
        addIns.Restore(kept);

        var back = addIns.Snapshot();
        Assert.Equal(new[] { AddInKind.Fish, AddInKind.Flower, AddInKind.Sprinkles }, back.Select(a => a.Kind));
        // Just the first two are compared by index, because the rejected star shifts the rest:
        // back[2] comes from kept[3].
        for (int i = 0; i < 2; i++)
            Assert.True(Vector2.Distance(new Vector2(back[i].X, back[i].Y), new Vector2(kept[i].X, kept[i].Y)) < 1e-4f);
        // One kept just beyond the drawn edge comes back just inside it, as a drop there would be.
        var edge = new Vector2(back[2].X, back[2].Y);
        // The sprinkles kept at 0.75 are moved inwards along X, so Y stays near 0.
        Assert.True(addIns.Outline!.Contains(edge) && MathF.Abs(edge.Y) < 0.02f && edge.X > 0.55f, $"the sprinkles came back at {edge}");
        Assert.Equal(3, game.Get<SpriteMesh>("Slime").Pins.Count);
        addIns.Restore(Array.Empty<PlacedAddIn>());
        Assert.Empty(game.Get<SpriteMesh>("Slime").Pins);
    }
}
