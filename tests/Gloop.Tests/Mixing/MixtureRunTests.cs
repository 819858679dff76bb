/*
 * Plays the mixture scene through MixtureTable with a simulated finger and the game's own clock,
 * and checks what is shown, touchable or heard at given moments. Times are counted from the value
 * Pour returns, so each stage has to be poured before the next can be timed. The full run goes
 * through every stage in order, mostly by way of HandsOver, while the narrower tests use PlayUpTo
 * to get to the stage they examine and then time that one closely. Each test opens its own table
 * and disposes of it at the end.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.SlimeMixing;
using Xunit;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Mixing;

/// <summary>The whole mixture, stage by stage, with each hand-over checked just before and just after its time.</summary>
public class MixtureRunTests
{
    /// <summary>
    /// WaitUntil moves in whole steps and can stop a little past the time asked for, so this margin
    /// has to stay longer than one step or the early check could land after the hand-over.
    /// </summary>
    private const float Before = 0.1f;
    /// <summary>
    /// Pour reads the clock after the pick-up but before it moves and lifts the finger, so this
    /// margin also has to absorb any time those two touches take.
    /// </summary>
    private const float After = 0.1f;

    /// <summary>
    /// Three of the four rows pair a bowl with a bottle of another number, so a mix-up of the two
    /// choices would show in the layer and slime checks.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    [InlineData(4, 2)]
    public void Every_stage_hands_over_at_its_time_and_the_chosen_slime_is_mixed(int bowl, int bottle)
    {
        using var table = new MixtureTable(bowl);
        var game = table.Game;
        Assert.Equal(SceneFlow.PortraitAspect, game.Runtime.MainCamera!.Aspect);

        // Stage 1: the borax slides in and may be taken 1.5 s after the screen opens.
        table.WaitUntil(table.Opened + 1.5f - Before);
        Assert.False(table.Info(MixtureTable.Borax).IsTouchAble);
        Assert.False(table.Hand.ActiveSelf);
        table.WaitUntil(table.Opened + 1.5f + After);
        Assert.True(table.Info(MixtureTable.Borax).IsTouchAble);
        Assert.True(table.Hand.ActiveSelf);
        Assert.Equal(new Vector3(-1.94f, 1.47f, 0f), table.Hand.LocalPosition);
        Assert.Equal(MixtureSpots.BoraxArrival, table.Item(MixtureTable.Borax).Parent!.LocalPosition);

        // Stage 2: nothing can be taken 4.4 s after the borax drop, the baking powder can at 4.6 s.
        float drop = table.Pour(MixtureTable.Borax);
        Assert.False(table.Hand.ActiveSelf);
        // The usual margins are written out here, 4.5 s less and plus 0.1, because HandsOver has
        // no room for the early grab tried in between.
        table.WaitUntil(drop + 4.4f);
        table.PickUp(MixtureTable.BakingPowder);
        Assert.Null(table.Screen.selectedItem);
        // The failed grab still has a finger down, which must be lifted before a later pour starts
        // a touch of its own.
        table.Up(table.Where(MixtureTable.BakingPowder));
        table.WaitUntil(drop + 4.6f);
        Assert.True(table.Info(MixtureTable.BakingPowder).IsTouchAble);
        Assert.False(table.Item(MixtureTable.Borax).ActiveInHierarchy);
        Assert.Equal(Vector3.One, table.BowlChild("broax_layer").LocalScale);
        AssertHandAt(table, MixtureSpots.HandAtBakingPowder);

        // Stage 3: the bottles come out 6.5 s after the baking powder drop.
        HandsOver(table, MixtureTable.BakingPowder, 6.5f, () => table.Item("Bottels").ActiveSelf);
        Assert.False(table.Item(MixtureTable.BakingPowder).ActiveInHierarchy);
        Assert.Equal(1f, table.BowlChild("BackingPowder_Layer").LocalScale.X);
        // The bottles are still growing when their group is switched on, so the pour waits for
        // bottle 5 to pass half size.
        game.RunUntil(() => table.Item(MixtureTable.Bottle(5)).LocalScale.X > 0.5f, 2f);

        // Stage 4: the water may be taken 3.8 s after the bottle drop; it has moved to its second place.
        HandsOver(table, MixtureTable.Bottle(bottle), 3.8f, () => table.Info(MixtureTable.Water).IsTouchAble);
        Assert.False(table.Item("Bottels").ActiveSelf);
        Assert.Equal(MixtureSpots.WaterArrival, table.Info(MixtureTable.Water).DefaultPos);
        Assert.True(table.BowlChild($"Bottel{bottle}_particle").ActiveSelf);
        AssertHandAt(table, MixtureSpots.HandAtWater);

        // Stage 5: the milk may be taken 3.3 s after the water drop, half a second before it arrives; no hand.
        HandsOver(table, MixtureTable.Water, 3.3f, () => table.Info(MixtureTable.Milk).IsTouchAble);
        // The milk is touchable while its holder is still on the way, so its position must not yet
        // equal the arrival spot.
        Assert.NotEqual(MixtureSpots.MilkArrival, table.Item(MixtureTable.Milk).Parent!.LocalPosition);
        Assert.False(table.Item(MixtureTable.Water).ActiveSelf);
        Assert.False(table.Hand.ActiveSelf);
        for (int k = 1; k <= 5; k++)
            Assert.Equal(k == bottle ? 1f : 0f, table.BowlChild($"Bottle_layer ({k})").LocalScale.X);

        // Stage 6: the mixing tool may be taken 5.8 s after the milk drop.
        HandsOver(table, MixtureTable.Milk, 5.8f, () => table.Info(MixtureTable.Machine).IsTouchAble);
        Assert.False(table.Item(MixtureTable.Milk).ActiveInHierarchy);
        Assert.Equal(1f, table.Alpha(table.BowlChild("Water_Layer")), 3);
        Assert.Equal(1f, table.Alpha(table.BowlChild("Milk_Layer")), 3);
        AssertHandAt(table, MixtureSpots.HandAtMachine);

        // Stage 7: the next button shows 4.5 s after the mixing tool drop, over the chosen slime alone.
        HandsOver(table, MixtureTable.Machine, 4.5f, () => table.Item("Canvas/BtnNext").ActiveSelf);
        Assert.False(table.Item(MixtureTable.Machine).ActiveSelf);
        // Slimes are told apart by alpha, not by being active: with bowl 2, Slime (2) must be at 1
        // and the other three at 0, to three decimals.
        for (int n = 1; n <= 4; n++)
            Assert.Equal(n == bowl ? 1f : 0f, table.Alpha(table.BowlChild($"Slime ({n})")), 3);
        var bowlObject = table.Item("Bowl");
        // Layers are reached by child index, so this relies on the order of the bowl's children,
        // which the layer test below pins down by name.
        for (int i = MixingSequence.FirstLayer; i <= MixingSequence.LastLayer; i++)
            Assert.Equal(0f, table.Alpha(bowlObject.GetChild(i)), 3);

        // The sounds of the whole mixture, in order (clicks aside).
        // Each ingredient is lifted before it pours; the mixing tool whirls before the last stars.
        var expected = new[] { "lift", "borax", "sparkle", "lift", "lid" }.Concat(Enumerable.Repeat("powder", 8))
            .Concat(new[] { "sparkle", "lift", "pour", "lift", "pour", "lift", "lid", "pour", "sparkle", "lift", "whirl", "sparkle" });
        // Clicks and music are dropped because they are not tied to a stage. What remains must
        // match exactly, 5 + 8 + 12 = 25 sounds, so a missing, extra or swapped one fails.
        Assert.Equal(expected, game.Audio.Played.Where(c => c is not ("click" or "music")));

        table.Game.Click("Canvas/BtnNext");
        Assert.Equal("click", game.Audio.Played.Last());
        // The button goes by way of the loading scene: the target is already the machine while the
        // current scene is still Loading.
        Assert.Equal(SceneNames.Machine, table.Play.LoadingTarget);
        Assert.Equal(SceneNames.Loading, game.Scene);
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    [Fact]
    public void The_nine_layer_children_are_the_ingredient_layers_and_the_slimes_are_not_among_them()
    {
        using var table = new MixtureTable();
        var bowl = table.Item("Bowl");
        // Sets are compared, so the order within the nine does not matter, but a repeated name
        // would shrink the set and fail.
        var layers = Enumerable.Range(MixingSequence.FirstLayer, 9).Select(i => bowl.GetChild(i).Name).ToHashSet();
        var expected = new[] { "broax_layer", "BackingPowder_Layer", "Water_Layer", "Milk_Layer" }
            .Concat(Enumerable.Range(1, 5).Select(k => $"Bottle_layer ({k})")).ToHashSet();
        Assert.Equal(expected, layers);
        foreach (var name in new[] { "Floor_Particle", "BackingPowder_particle", "water_particle" }.Concat(Enumerable.Range(1, 5).Select(k => $"Bottel{k}_particle")))
            Assert.False(table.BowlChild(name).ActiveSelf, name);
        for (int n = 1; n <= 4; n++) Assert.Equal(0f, table.Alpha(table.BowlChild($"Slime ({n})")));
    }

    [Fact]
    public void Each_baking_powder_shake_puffs_and_leaves_a_copy_that_goes_with_the_scene()
    {
        using var table = new MixtureTable();
        // PlayUpTo returns once the baking powder may be taken and leaves it unpoured, so the drop
        // below can be timed.
        table.PlayUpTo(MixtureTable.BakingPowder);
        float drop = table.Pour(MixtureTable.BakingPowder);
        var game = table.Game;
        // Only direct children of the scene root count, which leaves out the bowl's own particle
        // of the same name.
        int Copies() => game.Runtime.SceneRoot.Children.Count(c => c.Name == "BackingPowder_particle" && !c.IsDestroyed);

        // The glide takes 0.5 s, the shaking starts 1 s later and each shake lasts 0.5 s.
        table.WaitUntil(drop + 0.5f + 1f + 0.5f + After);
        Assert.Equal(1, Copies());
        Assert.True(table.BowlChild("BackingPowder_particle").ActiveSelf);
        // Four shakes end at 0.5 + 1 + 4 * 0.5 = 3.5 s after the drop, so a look at 3.6 s finds
        // four copies, one for each shake.
        table.WaitUntil(drop + 0.5f + 1f + 4 * 0.5f + After);
        Assert.Equal(4, Copies());
        table.WaitUntil(drop + 7f);
        Assert.Equal(BakingPowderSequence.Shakes, Copies());
        var copy = game.Runtime.SceneRoot.Children.First(c => c.Name == "BackingPowder_particle");
        Assert.Equal(table.BowlChild("BackingPowder_particle").Position, copy.Position);
        Assert.Equal(-7.558001f, table.Item(MixtureTable.BakingPowder).LocalRotation, 3);
        Assert.False(table.Item(MixtureTable.BakingPowder + "/cover").ActiveSelf);

        table.Game.Click("Canvas/BtnBack");
        game.Wait(5.2f);
        Assert.Equal(SceneNames.BowlSelection, game.Scene);
        // The copies hang from the scene root and not from the bowl, so this checks that leaving
        // the scene clears them too.
        Assert.Equal(0, table.Game.CountObjects("BackingPowder_particle"));
    }

    [Fact]
    public void The_milk_stream_pulses_only_while_shown_and_ends_at_its_own_scale()
    {
        using var table = new MixtureTable();
        table.PlayUpTo(MixtureTable.Milk);
        var stream = table.Item(MixtureTable.Milk + "/liqude");
        var cover = table.Item(MixtureTable.Milk + "/cover");
        // Read before the pour, since the pulsing changes the scale and the last check needs the
        // untouched value.
        var rest = stream.LocalScale;
        float drop = table.Pour(MixtureTable.Milk);
        // The glide to the bowl takes the first 0.5 s, so the stream shows from about 1.3 s to 4.3
        // s after the drop.
        float poured = drop + 0.5f;

        table.WaitUntil(poured + 0.8f - Before);
        Assert.False(stream.ActiveSelf);
        Assert.True(cover.ActiveSelf);
        Assert.Equal(0f, table.Item(MixtureTable.Milk).LocalRotation, 3);
        table.WaitUntil(poured + 0.8f + After);
        Assert.True(stream.ActiveSelf);
        Assert.False(cover.ActiveSelf);
        Assert.NotEqual(rest, stream.LocalScale);
        table.WaitUntil(poured + 3.8f + After);
        Assert.False(stream.ActiveSelf);
        Assert.Equal(rest, stream.LocalScale);
    }

    [Fact]
    public void Coming_back_to_the_mixture_starts_again_at_the_borax()
    {
        using var table = new MixtureTable();
        // Stopping at the water leaves three ingredients poured, so there is progress for the
        // restart to wipe out.
        table.PlayUpTo(MixtureTable.Water);
        table.Game.Click("Canvas/BtnBack");
        table.Game.Wait(5.2f);
        table.Game.Click("Canvas/BtnChoose");
        table.Game.Wait(5.2f);
        Assert.Equal(SceneNames.Mixture, table.Game.Scene);
        // Longer than the 1.5 s the borax needs after opening, so it must be touchable by now.
        table.Game.Wait(1.7f);
        Assert.True(table.Info(MixtureTable.Borax).IsTouchAble);
        Assert.False(table.Item("Bottels").ActiveSelf);
        Assert.False(table.Info(MixtureTable.Water).IsTouchAble);
        Assert.Equal(0f, table.BowlChild("broax_layer").LocalScale.X);
    }

    /// <summary>Pours the item and checks that the next stage opens no earlier and no later than its time after the drop.</summary>
    private static void HandsOver(MixtureTable table, string poured, float seconds, Func<bool> opened)
    {
        // The condition is asked twice around one drop: for 6.5 s, it must be false at 6.4 s and
        // true at 6.6 s.
        float drop = table.Pour(poured);
        table.WaitUntil(drop + seconds - Before);
        Assert.False(opened(), $"the stage after {poured} opened before {seconds} s");
        table.WaitUntil(drop + seconds + After);
        Assert.True(opened(), $"the stage after {poured} had not opened {seconds} s after the drop");
    }

    internal static void AssertHandAt(MixtureTable table, Vector2 at)
    {
        Assert.True(table.Hand.ActiveSelf);
        // Compared exactly and in the hand's local space, so the expected spots are relative to
        // its parent, with z at 0.
        Assert.Equal(new Vector3(at, 0f), table.Hand.LocalPosition);
    }
}
