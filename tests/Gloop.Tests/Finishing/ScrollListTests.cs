/*
 * Drives the mould list with clicks and finger drags and checks where its strip comes to rest.
 * Settled opens the shape screen and waits until the list has slid in; Drag then plays a whole
 * press, move and release in canvas units. Results are read from FirstShown, the index of the
 * leftmost entry shown, and from the content's X, which has to agree with RestingX for that index.
 * ChosenMould staying 0 is the sign that a gesture was not taken as a choice.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.UI.Scrolling;
using Gloop.Engine.UI;
using Gloop.Finishing;
using Gloop.Tests.Harness;

namespace Gloop.Tests.Finishing;

/// <summary>The mould list: arrows step one entry, a drag follows the finger and settles on whole entries, and never chooses.</summary>
public class ScrollListTests
{
    private const string List = "Canvas/ShapeScroll";
    /// <summary>
    /// The canvas height at which the finger runs along the list; a drag at another height could
    /// miss it.
    /// </summary>
    private const float Row = 210f;

    /// <summary>The screen with the list slid in and at rest.</summary>
    private static FinishingTable Settled()
    {
        var t = ShapeSceneTests.Open();
        // The slide-in is over by now. A press during it would catch the strip, which is what the
        // last test does on purpose.
        t.Game.Wait(2.1f);
        return t;
    }

    private static ScrollList ListOf(FinishingTable t) => t.Game.Get<ScrollList>(List);

    private static float ContentX(FinishingTable t) => t.Find(List + "/Viewport/Content").LocalPosition.X;

    /// <summary>Drags across the list from canvas x <paramref name="from"/> by <paramref name="by"/> units in small steps.</summary>
    private static void Drag(FinishingTable t, float from, float by)
    {
        var at = new Vector2(from, Row);
        t.Game.Finger(GameHarness.CanvasToScreen(at), TouchPhase.Began);
        const int steps = 10;
        // Ten even moves: a drag by -190 goes 19 units at a time. The release is then at the last
        // point, so lifting adds no movement of its own.
        for (int i = 1; i <= steps; i++) t.Game.Finger(GameHarness.CanvasToScreen(at + new Vector2(by * i / steps, 0f)), TouchPhase.Moved);
        t.Game.Finger(GameHarness.CanvasToScreen(at + new Vector2(by, 0f)), TouchPhase.Ended);
    }

    [Fact]
    public void The_arrows_click_step_one_entry_and_dim_at_either_end()
    {
        using var t = Settled();
        var list = ListOf(t);
        var back = t.Game.Get<Button>("Canvas/btnLeft");
        var forward = t.Game.Get<Button>("Canvas/btnRight");
        Assert.Equal((0, false, true), (list.FirstShown, back.Interactable, forward.Interactable));

        int clicks = t.Game.Audio.Played.Count(c => c == "click");
        t.Game.Click("Canvas/btnRight");
        Assert.Equal(clicks + 1, t.Game.Audio.Played.Count(c => c == "click"));
        t.Game.Wait(0.4f);
        Assert.Equal(1, list.FirstShown);
        Assert.Equal(list.RestingX(1), ContentX(t), 3);
        // Entries are 190 units apart, and the strip moves left, to a smaller X, as later entries
        // come into view.
        Assert.Equal(-190f, list.RestingX(1) - list.RestingX(0), 3);
        Assert.True(back.Interactable);

        // Clicks without a wait between them and enough of them to run into the end, so this also
        // checks that the index stops at LastFirstShown.
        for (int i = 0; i < 5; i++) t.Game.Click("Canvas/btnRight");
        t.Game.Wait(0.4f);
        Assert.Equal((list.LastFirstShown, false), (list.FirstShown, forward.Interactable));
        Assert.Equal(list.EntryCount - list.ShownAtOnce, list.FirstShown);
        Assert.Equal(list.RestingX(list.LastFirstShown), ContentX(t), 3);

        t.Game.Click("Canvas/btnLeft");
        t.Game.Wait(0.4f);
        Assert.Equal(list.LastFirstShown - 1, list.FirstShown);
    }

    [Theory]
    [InlineData(-190f, 1)]
    [InlineData(-60f, 1)]
    [InlineData(-30f, 0)]
    [InlineData(-400f, 2)]
    [InlineData(120f, 0)]
    public void A_drag_settles_on_whole_entries_a_quarter_entry_being_enough_to_move_on(float by, int settled)
    {
        // A quarter of the 190 unit entry is 47.5. So -60 moves on by one and -30 falls back; -400
        // is two entries and 20 over, which gives 2. A pull of 120 to the right at the first entry
        // has nowhere to go and returns to 0.
        using var t = Settled();
        Drag(t, 150f, by);
        t.Game.Wait(0.4f);
        var list = ListOf(t);
        Assert.Equal(settled, list.FirstShown);
        Assert.Equal(list.RestingX(settled), ContentX(t), 3);
        Assert.Equal(0, t.Play.ChosenMould);
    }

    [Fact]
    public void The_strip_follows_the_finger_and_only_half_as_far_past_an_end()
    {
        using var t = Settled();
        var at = new Vector2(0f, Row);
        float rest = ContentX(t);
        t.Game.Finger(GameHarness.CanvasToScreen(at), TouchPhase.Began);
        t.Game.Finger(GameHarness.CanvasToScreen(at + new Vector2(-20f, 0f)), TouchPhase.Moved);
        t.Game.Finger(GameHarness.CanvasToScreen(at + new Vector2(-120f, 0f)), TouchPhase.Moved);
        // The strip is moved by the finger's full way from the press, with the first 20 units
        // included.
        Assert.Equal(rest - 120f, ContentX(t), 2);
        t.Game.Finger(GameHarness.CanvasToScreen(at + new Vector2(80f, 0f)), TouchPhase.Moved);
        float first = ListOf(t).RestingX(0);
        // The strip rests on the first entry, so 80 units to the right lie wholly past the end and
        // show as 40.
        Assert.Equal(first + (rest + 80f - first) / 2f, ContentX(t), 2);
        t.Game.Finger(GameHarness.CanvasToScreen(at + new Vector2(80f, 0f)), TouchPhase.Ended);
    }

    [Fact]
    public void A_drag_that_ends_over_the_entry_it_began_on_does_not_choose_it_but_a_tap_does()
    {
        using var t = Settled();
        // The entry moves with the finger, so the finger lifts over the entry it pressed.
        Drag(t, -190f, -30f);
        // The drag of -30 is under a quarter entry, so the strip goes back to where it was and the
        // list stays open.
        t.Game.Wait(0.4f);
        Assert.Equal(0, t.Play.ChosenMould);
        Assert.True(t.Find(List).ActiveSelf);

        // The same entry answers to a press without movement, which shows that the drag, not the
        // entry, held the choice back.
        t.Game.Click(ShapeSceneTests.Entry(1));
        Assert.Equal(1, t.Play.ChosenMould);
    }

    [Fact]
    public void Catching_the_strip_while_it_slides_in_takes_it_from_the_slide()
    {
        using var t = ShapeSceneTests.Open();
        // Still inside the slide-in, which Settled gives 2.1 s to end.
        t.Game.Wait(1.5f);
        Drag(t, 0f, -60f);
        t.Game.Wait(1f);
        var list = ListOf(t);
        // The wait has gone past the time the slide would have ended, so a slide still at work
        // would show as a wrong X. The test leaves open which entry the strip settles on.
        Assert.Equal(list.RestingX(list.FirstShown), ContentX(t), 3);
    }
}
