/*
 * Sends finger events to the mixture screen and checks which item is taken, how it moves while
 * held, and what is left after a drop or a let-go. Each test opens its own MixtureTable, advances
 * to a stage with WaitFor or PlayUpTo, and then touches items by path. Touches advance the game
 * clock just as waits do, so sequences keep running between them and times are measured from a
 * drop or a release. Several tests place a touch inside a running glide, hop or pour to check that
 * the two do not disturb each other.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.SlimeMixing;
using Gloop.Tests.Harness;
using Xunit;

namespace Gloop.Tests.Mixing;

/// <summary>Picking up, dragging, letting go and the cases where touches meet running sequences.</summary>
public class MixtureTouchTests
{
    [Fact]
    public void Items_whose_turn_has_not_come_cannot_be_taken()
    {
        using var table = new MixtureTable();
        // The borax is offered 1.5 s after opening, so at 1.2 s it must still refuse the finger.
        table.WaitUntil(table.Opened + 1.2f);
        table.PickUp(MixtureTable.Borax);
        Assert.Null(table.Screen.selectedItem);
        table.Up(table.Where(MixtureTable.Borax));

        table.WaitFor(MixtureTable.Borax);
        foreach (var waiting in new[] { MixtureTable.BakingPowder, MixtureTable.Water, MixtureTable.Milk, MixtureTable.Machine })
        {
            var before = table.Item(waiting).Position;
            table.PickUp(waiting);
            Assert.Null(table.Screen.selectedItem);
            // The refused touch is carried on over the bowl, since a drag that slipped through
            // would move the item or start a pour there.
            table.MoveTo(table.BowlCentre);
            table.Up(table.BowlCentre);
            Assert.Equal(before, table.Item(waiting).Position);
        }
        Assert.False(table.BowlChild("Floor_Particle").ActiveSelf);
    }

    [Fact]
    public void A_held_item_rides_above_the_finger_on_the_drag_layer_and_drops_as_soon_as_it_is_over_the_bowl()
    {
        using var table = new MixtureTable();
        table.WaitFor(MixtureTable.Borax);
        var borax = table.Item(MixtureTable.Borax);
        table.PickUp(MixtureTable.Borax);
        Assert.Same(borax, table.Screen.selectedItem);
        Assert.Equal(MixtureScene.DragLayer, table.Layer(borax));
        Assert.Equal(MixtureScene.DragLayer, table.Layer(borax.Find("powder")!));

        table.MoveTo(MixtureTable.Away);
        MixtureTable.Near(MixtureTable.Away, new Vector2(borax.Position.X, borax.Position.Y));
        // The finger is still down here; reaching the bowl alone must clear the selection, without
        // an Ended touch.
        table.MoveTo(table.BowlCentre);
        Assert.Null(table.Screen.selectedItem);
        Assert.False(table.Info(MixtureTable.Borax).IsTouchAble);
        Assert.False(table.Hand.ActiveSelf);

        // Still holding on: the glide to the pour position does not wait for the finger.
        for (int i = 0; i < 20; i++) table.Game.Finger(GameHarness.WorldToScreen(table.BowlCentre), TouchPhase.Stationary);
        Assert.Equal(new Vector3(0.963f, 1.074f, 0f), borax.LocalPosition);
        Assert.Equal(MixtureScene.PouredPowderLayer, table.Layer(borax));
        Assert.True(table.BowlChild("Floor_Particle").ActiveSelf);
    }

    /// <summary>
    /// The second value is where the hand must return after the let-go; null means the hand is not
    /// called back to the item.
    /// </summary>
    public static IEnumerable<object?[]> LetGoCases() => new[]
    {
        new object?[] { MixtureTable.Borax, MixtureSpots.HandAtBorax },
        new object?[] { MixtureTable.BakingPowder, MixtureSpots.HandAtBakingPowder },
        new object?[] { MixtureTable.Water, MixtureSpots.HandAtWater },
        new object?[] { MixtureTable.Milk, null },
        new object?[] { MixtureTable.Machine, null },
        new object?[] { MixtureTable.Bottle(3), null },
    };

    [Theory]
    [MemberData(nameof(LetGoCases))]
    public void An_item_let_go_outside_the_bowl_is_home_in_half_a_second_and_only_the_powders_and_water_call_the_hand_back(string path, Vector2? handAt)
    {
        using var table = new MixtureTable();
        // The bottle number must match the one in LetGoCases, or PlayUpTo would pour bottle 1 and
        // run past the case without stopping.
        table.PlayUpTo(path, bottle: 3);
        var item = table.Item(path);
        var info = table.Info(path);
        // Read before the pick-up, because picking an item up moves or shows the hand.
        bool handWasShown = table.Hand.ActiveSelf;
        // The number of voices so far is used as an offset into Played, so that only sounds made
        // from here on are compared.
        int sounds = table.Game.Audio.Voices.Count;
        table.LetGoAway(path);
        Assert.Null(table.Screen.selectedItem);
        float released = table.Game.Time;
        // Lifted, it whooshes home and clinks down on arrival.
        Assert.Equal(["lift", "glide"], table.Game.Audio.Played.Skip(sounds));

        // The checks at 0.45 s and 0.55 s bracket the half-second glide: not home yet at the
        // first, exactly home at the second.
        table.WaitUntil(released + 0.45f);
        Assert.NotEqual(info.DefaultPos, item.LocalPosition);
        table.WaitUntil(released + 0.55f);
        Assert.Equal(info.DefaultPos, item.LocalPosition);
        Assert.Equal("clink", table.Game.Audio.Played.Last());
        Assert.Equal(info.DefaultLayer, table.Layer(item));
        foreach (var child in item.Children) Assert.Equal(info.DefaultLayer, table.Layer(child));
        // Bottles carry no flag of their own; every other item may be taken again.
        Assert.Equal(!path.StartsWith("Bottels/"), info.IsTouchAble);
        if (path == MixtureTable.Machine) Assert.Equal(MixtureSpots.MachineArrival, item.LocalPosition);

        table.WaitUntil(released + 1.2f);
        if (handAt is { } spot)
        {
            MixtureRunTests.AssertHandAt(table, spot);
        }
        else
        {
            // The hand was left where the pick-up sent it: over the bowl, or hidden.
            bool overBowl = handWasShown && path != MixtureTable.Bottle(3);
            // The milk had no hand before the pick-up, so it stays hidden; the machine's hand
            // stays over the bowl; a bottle's hand hides itself after its hop.
            Assert.Equal(overBowl, table.Hand.ActiveSelf);
            if (overBowl) Assert.Equal(MixtureSpots.HandAtBowl, table.Hand.LocalPosition);
        }

        // The item must still be usable after its trip home. For a bottle the flag check adds
        // nothing, as its flag was already false.
        table.Pour(path);
        Assert.False(info.IsTouchAble);
        Assert.Equal(0, table.Game.Runtime.FaultCount);
    }

    [Fact]
    public void Picking_up_makes_the_hand_hop_to_the_bowl_and_it_keeps_pulsing()
    {
        using var table = new MixtureTable();
        table.WaitFor(MixtureTable.Borax);
        table.PickUp(MixtureTable.Borax);
        table.Game.Wait(0.5f);
        // Halfway through, the hand is above its landing spot but below 2.17, which is 0.7 over
        // the height of 1.47 where it waits by the borax.
        Assert.True(table.Hand.LocalPosition.Y > MixtureSpots.HandAtBowl.Y && table.Hand.LocalPosition.Y < 1.47f + 0.7f);
        table.Game.Wait(0.55f);
        Assert.Equal(MixtureSpots.HandAtBowl, table.Hand.LocalPosition);
        // Two samples 0.1 s apart must differ, which shows that the pulse outlives the hop.
        float scale = table.Hand.LocalScale.X;
        table.Game.Wait(0.1f);
        Assert.NotEqual(scale, table.Hand.LocalScale.X);
    }

    [Fact]
    public void Picking_up_a_bottle_shows_the_hand_on_it_hops_it_to_the_bowl_and_hides_it()
    {
        using var table = new MixtureTable();
        table.PlayUpTo(MixtureTable.Bottle(2), bottle: 2);
        Assert.False(table.Hand.ActiveSelf);
        var bottle = table.Item(MixtureTable.Bottle(2));
        var home = bottle.Position;
        table.PickUp(MixtureTable.Bottle(2));
        Assert.True(table.Hand.ActiveSelf);
        // One frame of the hop has already run.
        Assert.InRange(Vector3.Distance(bottle.Position, table.Hand.Position), 0f, 0.15f);
        Assert.Equal(MixtureScene.DragLayer, table.Layer(bottle));
        // A pick-up alone must not shift the bottle; only a move of the finger does.
        Assert.Equal(home, bottle.Position);
        table.Game.Wait(1.05f);
        Assert.False(table.Hand.ActiveSelf);
        Assert.Equal(MixtureSpots.HandAtBowl, table.Hand.LocalPosition);
    }

    /// <summary>
    /// The first five pairs link into one order, machine, borax, baking powder, milk, water,
    /// bottle, where the later one wins. The last pair repeats the machine's case with another
    /// bottle.
    /// </summary>
    public static IEnumerable<object[]> OverlapCases() => new[]
    {
        new object[] { MixtureTable.Machine, MixtureTable.Borax },
        new object[] { MixtureTable.Borax, MixtureTable.BakingPowder },
        new object[] { MixtureTable.BakingPowder, MixtureTable.Milk },
        new object[] { MixtureTable.Milk, MixtureTable.Water },
        new object[] { MixtureTable.Water, MixtureTable.Bottle(1) },
        new object[] { MixtureTable.Machine, MixtureTable.Bottle(4) },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void With_two_items_under_the_finger_the_later_test_wins_and_the_other_is_left_alone(string earlier, string later)
    {
        using var table = new MixtureTable();
        table.WaitFor(MixtureTable.Borax);
        var spot = new Vector3(-1.2f, 2.2f, 0f);
        foreach (var path in new[] { earlier, later })
        {
            // The flag is set by hand, so items from different stages can be offered at the same
            // time.
            table.Info(path).IsTouchAble = true;
            var obj = table.Item(path);
            // The bottles' parent is still inactive at the borax stage, and a hidden item could
            // not be touched.
            obj.Parent!.SetActive(true);
            // Scales below 0.8 are raised so that both items are large enough to lie under the
            // finger: 0 becomes 0.8, while 1 stays 1.
            obj.LocalScale = obj.LocalScale with { X = MathF.Max(obj.LocalScale.X, 0.8f), Y = MathF.Max(obj.LocalScale.Y, 0.8f) };
            obj.Position = spot;
        }
        var loser = table.Item(earlier);
        string loserLayer = table.Layer(loser);
        table.Down(new Vector2(spot.X, spot.Y) + new Vector2(0.05f, 0.05f));
        Assert.Same(table.Item(later), table.Screen.selectedItem);
        MixtureTable.Near(spot, loser.Position);
        Assert.Equal(loserLayer, table.Layer(loser));
    }

    [Fact]
    public void A_second_bottle_poured_during_the_first_grows_its_own_colour_but_the_water_arrives_only_once()
    {
        using var table = new MixtureTable();
        table.PlayUpTo(MixtureTable.Bottle(1));
        float first = table.Pour(MixtureTable.Bottle(1));
        table.WaitUntil(first + 1f);
        float second = table.Pour(MixtureTable.Bottle(4));

        table.WaitFor(MixtureTable.Water);
        // The water follows the first bottle's clock. Counted from the second bottle, poured about
        // 1 s later, it would come at about 4.8 s and miss this range.
        Assert.InRange(table.Game.Time - first, 3.8f, 3.95f);
        var home = table.Info(MixtureTable.Water).DefaultPos;

        // Pour the water at once: the second colour's end must not slide it back or offer it again.
        table.Pour(MixtureTable.Water);
        // This is half a second past the 3.8 s mark of the second bottle, when a repeated
        // hand-over would already have shown itself, yet before the milk is due.
        table.WaitUntil(second + 4.3f);
        Assert.False(table.Info(MixtureTable.Water).IsTouchAble);
        // The water must still stand at its pour position, not back at its arrival place.
        Assert.Equal(new Vector3(1.08f, 0.28f, 0f), table.Item(MixtureTable.Water).LocalPosition);
        Assert.Equal(home, table.Info(MixtureTable.Water).DefaultPos);
        Assert.False(table.Hand.ActiveSelf);
        foreach (int k in new[] { 1, 4 })
        {
            Assert.Equal(1f, table.BowlChild($"Bottle_layer ({k})").LocalScale.X);
            Assert.True(table.BowlChild($"Bottel{k}_particle").ActiveSelf);
        }
        Assert.Equal(0f, table.BowlChild("Bottle_layer (2)").LocalScale.X);
        // Two bottles and the water make three; the borax and the baking powder have sounds of
        // their own.
        Assert.Equal(3, table.Game.Audio.Played.Count(c => c == "pour"));

        table.WaitFor(MixtureTable.Milk);
        Assert.Equal(0, table.Game.Runtime.FaultCount);
    }

    [Fact]
    public void A_poured_bottle_cannot_be_taken_again_and_a_bottle_still_held_when_the_bottles_go_is_let_go()
    {
        using var table = new MixtureTable();
        table.PlayUpTo(MixtureTable.Bottle(2), bottle: 2);
        float drop = table.Pour(MixtureTable.Bottle(2));
        table.WaitUntil(drop + 1f);
        table.PickUp(MixtureTable.Bottle(2));
        Assert.Null(table.Screen.selectedItem);
        // The refused touch is lifted first, so that the next one begins as a new touch.
        table.Up(table.Where(MixtureTable.Bottle(2)));

        var held = table.Where(MixtureTable.Bottle(5));
        table.Down(held);
        Assert.Same(table.Item(MixtureTable.Bottle(5)), table.Screen.selectedItem);
        while (table.Game.Time < drop + 3.4f) table.Game.Finger(GameHarness.WorldToScreen(held), TouchPhase.Stationary);
        // The bottles have gone while the finger was still down, which must clear the selection as
        // well.
        Assert.False(table.Item("Bottels").ActiveSelf);
        Assert.Null(table.Screen.selectedItem);
        // The same touch goes on over the bowl; with nothing selected it must not pour bottle 5.
        table.MoveTo(table.BowlCentre);
        table.Up(table.BowlCentre);
        // Long enough for a pour started by mistake to show in the layer or the particles.
        table.Game.Wait(4f);
        Assert.Equal(0f, table.BowlChild("Bottle_layer (5)").LocalScale.X);
        Assert.False(table.BowlChild("Bottel5_particle").ActiveSelf);
    }

    [Fact]
    public void An_item_caught_again_on_its_way_home_follows_the_finger_and_no_hand_points_at_its_empty_place()
    {
        using var table = new MixtureTable();
        table.WaitFor(MixtureTable.Borax);
        table.LetGoAway(MixtureTable.Borax);
        // The glide home takes 0.5 s, so at 0.2 s the borax is caught in mid-flight; PickUp aims
        // at where it is now.
        table.Game.Wait(0.2f);
        table.PickUp(MixtureTable.Borax);
        var point = new Vector2(-1.5f, 3f);
        // Each move also runs a frame, so holding one point gives the interrupted glide and the
        // hand's return time to interfere if they were still alive.
        for (int i = 0; i < 70; i++) table.MoveTo(point);
        var borax = table.Item(MixtureTable.Borax);
        MixtureTable.Near(point, new Vector2(borax.Position.X, borax.Position.Y));
        Assert.Equal(MixtureScene.DragLayer, table.Layer(borax));
        // A let-go normally brings the hand back to the borax's place; after the second catch it
        // must stay at the bowl.
        Assert.Equal(MixtureSpots.HandAtBowl, table.Hand.LocalPosition);
        table.Pour(MixtureTable.Borax);
    }
}
