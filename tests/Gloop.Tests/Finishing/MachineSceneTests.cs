/*
 * Plays the machine screen with a simulated finger and checks positions, touch flags, sounds and
 * star bursts against the clock. The stages come in a fixed order: lid tap, bowl carried to the
 * machine, pour, second lid tap, button, run. OpenTheLid, PourIn and CloseTheLid each build on the
 * one before, so a test can begin at the stage it needs. Times are taken at the touch or the
 * hand-over and later checks count from there, often through FinishingTable.Across. A FaultCount
 * of zero at the end shows that no behaviour threw on the way, as the runtime would log that and
 * go on.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Finishing;
using Gloop.SlimeMixing;
using Gloop.Tests.Harness;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Finishing;

/// <summary>The machine screen stage by stage: the lid, the pour, the button and the run, each hand-over just before and after its time.</summary>
public class MachineSceneTests
{
    private const string Lid = "Machine/cover";
    private const string Button = "Machine/Machine_button";
    /// <summary>
    /// Seconds of slack on either side of a hand-over, equal to the margin inside
    /// FinishingTable.Across and about three frames long.
    /// </summary>
    private const float Margin = 0.05f;

    /// <summary>
    /// The hand's resting places, one for each thing the player should touch next. They are
    /// compared with LocalPosition, as are the two lid spots.
    /// </summary>
    private static readonly Vector2 HandAtBowl = new(-1.37f, 3.2f);
    private static readonly Vector2 HandAtOpenLid = new(-2.24f, 0.15f);
    private static readonly Vector2 HandAtButton = new(1.2f, -2.83f);
    private static readonly Vector2 OpenLidSpot = new(-2.92f, -1.71f);
    private static readonly Vector2 ClosedLidSpot = new(0.076f, -0.785f);

    private static FinishingTable Open(int bowl = 1) => new(SceneNames.Machine, bowl);

    /// <summary>
    /// Aims at the centre of the lid's sprite as it is now, because the lid moves and turns between
    /// its two spots.
    /// </summary>
    private static void TapLid(FinishingTable t) => t.Tap(t.SpriteCentre(Lid));

    private static void OpenTheLid(FinishingTable t)
    {
        TapLid(t);
        // The lid takes 1 s to open and the bowl can't be taken before that, so a shorter wait
        // would make a following carry do nothing.
        t.Game.Wait(1f + Margin);
    }

    /// <summary>Plays up to stage 5: the lid open, the slime poured in, the lid ready to close.</summary>
    private static void PourIn(FinishingTable t)
    {
        OpenTheLid(t);
        // The clock at the hand-over. The release on the next line comes later, so the wait is
        // given as an absolute time from here and not as a length after the release.
        float poured = t.CarryBowlOnto("Machine");
        t.Up(t.BoxCentre("Machine"));
        t.WaitUntil(poured + 4.6f + Margin);
    }

    /// <summary>Plays up to stage 7: the lid closed again, the button ready.</summary>
    private static void CloseTheLid(FinishingTable t)
    {
        PourIn(t);
        TapLid(t);
        // The button becomes touchable when the lid has finished its 1 s way back.
        t.Game.Wait(1f + Margin);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_whole_run_uses_the_children_of_the_chosen_slime_only(int bowl)
    {
        using var t = Open(bowl);
        Assert.Equal(SceneFlow.PortraitAspect, t.Game.Runtime.MainCamera!.Aspect);
        for (int n = 1; n <= 4; n++) Assert.Equal(n == bowl, t.Find($"Bowl/Slime ({n})").ActiveSelf);
        // DefaultPos is where a dropped bowl returns to, so it has to match the place the bowl has
        // on opening.
        Assert.Equal(t.Bowl.LocalPosition, t.Info("Bowl").DefaultPos);

        CloseTheLid(t);
        t.Tap(t.BoxCentre(Button));
        // 4 s of running plus 1 s for the lid to open, after which Next is shown.
        t.Game.Wait(4f + 1f + Margin);

        for (int n = 1; n <= 4; n++)
        {
            Assert.Equal(n == bowl, t.Find($"Machine/Slime{n}_Particle").ActiveSelf);
            Assert.Equal(n == bowl, t.Find($"Machine/Slime ({n})").ActiveSelf);
            // With bowl 2, Before_Slime (2) is switched off at full scale, since the mixed slime
            // took its place, while 1, 3 and 4 are still switched on but at scale 0 and so can't
            // be seen.
            Assert.Equal(n != bowl, t.Find($"Machine/Before_Slime ({n})").ActiveSelf);
            Assert.Equal(n == bowl ? 1f : 0f, t.Find($"Machine/Before_Slime ({n})").LocalScale.X);
        }
        Assert.True(t.Find("Canvas/BtnNext").ActiveSelf);
        Assert.Equal(0, t.Game.Runtime.FaultCount);
    }

    [Fact]
    public void Touching_the_bowl_or_the_button_before_the_lid_is_open_does_nothing()
    {
        using var t = Open();
        var bowlAt = t.Bowl.LocalPosition;
        var handAt = t.Hand.LocalPosition;
        // Makes the whole gesture, press, carry and release, as a working pour would need, so the
        // unchanged position shows that the bowl was refused and not merely missed.
        t.Down(t.BoxCentre("Bowl"));
        t.MoveTo(t.BoxCentre("Machine"));
        t.Up(t.BoxCentre("Machine"));
        t.Tap(t.BoxCentre(Button));
        t.Game.Wait(1f);

        Assert.Equal(bowlAt, t.Bowl.LocalPosition);
        Assert.Null(t.Game.Get<MachineScene>("MachineController").selectedItem);
        Assert.False(t.Info(Button).IsTouchAble);
        Assert.Equal(0, t.Clicks);
        Assert.True(t.Info(Lid).IsTouchAble);
        FinishingTable.Near(new Vector2(handAt.X, handAt.Y), t.Hand.LocalPosition);
    }

    [Fact]
    public void The_first_lid_touch_opens_it_the_second_closes_it_and_after_the_run_it_stays_open()
    {
        using var t = Open();
        var lid = t.Find(Lid);
        TapLid(t);
        // A tap is a press and then a release; the clock is set back by one sixtieth of a second
        // to count from the press.
        float touched = t.Game.Time - 1f / 60f;
        Assert.Equal("lid", t.Game.Audio.Played.Last());
        Assert.False(t.Hand.ActiveSelf);
        Assert.False(t.Info(Lid).IsTouchAble);
        t.Game.Wait(0.5f);
        // A touch while the lid moves does nothing.
        TapLid(t);
        // Looks at 0.95 s and 1.05 s after the first touch. Had the second tap restarted the move,
        // the lid would not be at its open spot by then.
        t.Across(touched + 1f,
            before: () => Assert.False(t.Info("Bowl").IsTouchAble),
            after: () =>
            {
                Assert.Equal(46.383f, lid.LocalRotation, 3);
                FinishingTable.Near(OpenLidSpot, lid.LocalPosition);
                // Touch passes from the lid to the bowl in one go. Comparing the flags as a pair
                // shows both values when the check fails.
                Assert.Equal((true, false), (t.Info("Bowl").IsTouchAble, t.Info(Lid).IsTouchAble));
            });
        t.AssertHandAt(HandAtBowl);

        float poured = t.CarryBowlOnto("Machine");
        // The finger is not lifted here after the hand-over, and the pour runs to its end all the
        // same.
        t.WaitUntil(poured + 4.6f + Margin);
        Assert.Contains("slimepour", t.Game.Audio.Played);
        Assert.True(t.Info(Lid).IsTouchAble);
        TapLid(t);
        touched = t.Game.Time - 1f / 60f;
        Assert.Equal("lidclose", t.Game.Audio.Played.Last());
        t.Across(touched + 1f,
            before: () => Assert.False(t.Info(Button).IsTouchAble),
            after: () =>
            {
                Assert.Equal(0f, lid.LocalRotation, 3);
                FinishingTable.Near(ClosedLidSpot, lid.LocalPosition);
                Assert.Equal((true, false), (t.Info(Button).IsTouchAble, t.Info(Lid).IsTouchAble));
            });
        t.AssertHandAt(HandAtButton);
        t.Game.Wait(0.1f);
        Assert.Equal(-68.66f, t.Hand.LocalRotation, 3);

        t.Tap(t.BoxCentre(Button));
        // 4 s of running and 1 s of opening, so the lid should be back at its open spot.
        t.Game.Wait(5f + Margin);
        FinishingTable.Near(OpenLidSpot, lid.LocalPosition);
        Assert.False(t.Info(Lid).IsTouchAble);
        TapLid(t);
        // Longer than the 1 s a lid move takes, so a tap that was wrongly accepted would have
        // brought the lid to its closed spot by now.
        t.Game.Wait(1.5f);
        FinishingTable.Near(OpenLidSpot, lid.LocalPosition);
        Assert.Equal(0, t.Game.Runtime.FaultCount);
    }

    [Fact]
    public void The_pour_hands_over_at_its_times()
    {
        using var t = Open();
        OpenTheLid(t);
        // Bursts are counted from this value, so any that came earlier don't matter.
        int stars = t.StarBursts;
        float poured = t.CarryBowlOnto("Machine");
        var bowl = t.Bowl;
        var bowlSlime = t.Find("Bowl/Slime (1)");
        var unmixed = t.Find("Machine/Before_Slime (1)");
        Assert.False(t.Info("Bowl").IsTouchAble);
        Assert.False(t.Hand.ActiveSelf);

        // The bowl has reached its tilted place above the machine at 0.6 s, and the stream is on.
        // The slime in the machine is still at scale 0.
        t.WaitUntil(poured + 0.6f + Margin);
        FinishingTable.Near(new Vector2(-0.82f, 1.22f), bowl.LocalPosition);
        Assert.Equal(-39.789f, bowl.LocalRotation, 3);
        Assert.True(t.Find("Machine/Slime1_Particle").ActiveSelf);
        Assert.Equal(0f, unmixed.LocalScale.X);

        // Three seconds after the bowl tilted, its slime has shrunk to exactly 0; the empty bowl
        // stays in view for another half second.
        t.Across(poured + 3.6f,
            before: () => Assert.True(bowlSlime.LocalScale.X > 0f),
            after: () =>
            {
                Assert.Equal(0f, bowlSlime.LocalScale.X);
                Assert.True(bowl.ActiveSelf);
            });
        // At 4.1 s the bowl disappears and one star burst sounds, neither of them before.
        t.Across(poured + 4.1f,
            before: () => Assert.Equal((true, stars), (bowl.ActiveSelf, t.StarBursts)),
            after: () => Assert.Equal((false, stars + 1), (bowl.ActiveSelf, t.StarBursts)));
        // The lid and IsBowlProcessDone wait for the last half second, at the end of which the
        // slime in the machine has its full scale.
        t.Across(poured + 4.6f,
            before: () => Assert.Equal((false, false), (t.Info(Lid).IsTouchAble, t.Info("Bowl").IsBowlProcessDone)),
            after: () =>
            {
                Assert.Equal(1f, unmixed.LocalScale.X);
                Assert.Equal((true, true), (t.Info(Lid).IsTouchAble, t.Info("Bowl").IsBowlProcessDone));
            });
        t.AssertHandAt(HandAtOpenLid);
    }

    [Fact]
    public void The_bowl_is_taken_over_while_the_finger_is_still_down()
    {
        using var t = Open();
        OpenTheLid(t);
        var screen = t.Game.Get<MachineScene>("MachineController");
        t.Down(t.BoxCentre("Bowl"));
        Assert.Same(t.Bowl, screen.selectedItem);
        t.MoveTo(t.BoxCentre("Machine"));
        // The hand-over happens on the move that brings the bowl onto the machine. From then on
        // nothing is selected, although the finger has not been lifted.
        Assert.Null(screen.selectedItem);
        Assert.False(t.Hand.ActiveSelf);

        // Later moves and the release of that touch leave the pour alone.
        t.MoveTo(new Vector2(-3f, -4f));
        t.Up(new Vector2(-3f, -4f));
        t.Game.Wait(0.6f + Margin);
        // The same tilted place as in an undisturbed pour, though the finger went on to (-3, -4).
        FinishingTable.Near(new Vector2(-0.82f, 1.22f), t.Bowl.LocalPosition);
        Assert.False(t.Hand.ActiveSelf);
    }

    [Fact]
    public void A_bowl_let_go_short_of_the_machine_slides_home_and_can_be_dragged_again()
    {
        using var t = Open();
        OpenTheLid(t);
        var home = t.Info("Bowl").DefaultPos;
        var screen = t.Game.Get<MachineScene>("MachineController");

        // Picking the bowl up sends the hand over the machine, pulsing all the way.
        t.Down(t.BoxCentre("Bowl"));
        // The hand needs 1 s to get from the bowl to its place over the machine.
        t.Game.Wait(1f + Margin);
        t.AssertHandAt(new Vector2(0.18f, -0.03f));

        Assert.Equal("lift", t.Game.Audio.Played.Last());
        var away = new Vector2(-2.6f, -3.5f);
        t.MoveTo(away);
        t.Up(away);
        Assert.Equal("glide", t.Game.Audio.Played.Last());
        Assert.Null(screen.selectedItem);
        Assert.True(t.Info("Bowl").IsTouchAble);
        // The glide home takes 0.5 s: at 0.45 s the bowl is still on its way, at 0.55 s it stands
        // exactly on its default place, so a plain Equal is enough there.
        t.Game.Wait(0.5f - Margin);
        Assert.NotEqual(home, t.Bowl.LocalPosition);
        t.Game.Wait(2 * Margin);
        Assert.Equal(home, t.Bowl.LocalPosition);
        Assert.Equal("clink", t.Game.Audio.Played.Last());
        t.AssertHandAt(HandAtBowl);

        // A second carry shows that the failed one left nothing behind that would stop the pour.
        float poured = t.CarryBowlOnto("Machine");
        t.WaitUntil(poured + 0.6f + Margin);
        FinishingTable.Near(new Vector2(-0.82f, 1.22f), t.Bowl.LocalPosition);
    }

    [Fact]
    public void A_bowl_caught_on_its_way_home_follows_the_finger()
    {
        using var t = Open();
        OpenTheLid(t);
        t.LetBowlGoAt(new Vector2(-2.6f, -3.5f));
        // 0.2 s into the 0.5 s glide, so the bowl is caught in motion; its box has to be read
        // after this wait, or the press would miss.
        t.Game.Wait(0.2f);
        var caught = t.BoxCentre("Bowl");
        t.Down(caught);
        var held = new Vector2(-2.8f, -0.5f);
        t.MoveTo(held);
        // Long enough for the old glide to have ended. If it were still running, it would have
        // pulled the bowl away from the finger by now.
        t.Game.Wait(1f + Margin);
        t.MoveTo(held);
        FinishingTable.Near(held, t.Bowl.Position);
        FinishingTable.Near(new Vector2(0.18f, -0.03f), t.Hand.LocalPosition);
    }

    [Fact]
    public void The_button_runs_the_machine_for_four_seconds_then_the_lid_opens_and_next_shows_after_the_stars()
    {
        using var t = Open();
        CloseTheLid(t);
        var machine = t.Find("Machine");
        var unmixed = t.Find("Machine/Before_Slime (1)");
        var next = t.Find("Canvas/BtnNext");
        // Taken after the lid has been closed, so that earlier clicks and stars don't count
        // towards the run.
        int clicks = t.Clicks, stars = t.StarBursts;

        t.Tap(t.BoxCentre(Button));
        float pressed = t.Game.Time - 1f / 60f;
        Assert.Equal(clicks + 1, t.Clicks);
        // The blender's clip lasts as long as the run (see the recipes' lengths).
        Assert.Equal("blender", t.Game.Audio.Played.Last());
        Assert.False(t.Info(Button).IsTouchAble);
        Assert.False(t.Hand.ActiveSelf);

        float widest = 0f;
        // Stops 0.05 s short of the end, because the machine is put back to zero when the run is
        // over.
        while (t.Game.Time < pressed + 4f - Margin)
        {
            t.Game.Step();
            widest = MathF.Max(widest, MathF.Abs(machine.LocalPosition.X));
            Assert.Equal(0f, machine.LocalPosition.Y);
        }
        // The lower bound shows that the machine really shakes sideways; the upper one is a swing
        // of 0.1 with a little room for rounding. Y has to stay at exactly 0 in each frame.
        Assert.InRange(widest, 0.05f, 0.1001f);
        Assert.NotEqual(0f, unmixed.LocalRotation);
        // At 4 s the unmixed slime is exchanged for the mixed one, and the machine has to be back
        // at zero, not wherever the shake left it.
        t.Across(pressed + 4f,
            before: () => Assert.Equal((true, false), (unmixed.ActiveSelf, t.Find("Machine/Slime (1)").ActiveSelf)),
            after: () =>
            {
                Assert.Equal(Vector3.Zero, machine.LocalPosition);
                Assert.Equal((false, true), (unmixed.ActiveSelf, t.Find("Machine/Slime (1)").ActiveSelf));
            });
        Assert.Equal("lid", t.Game.Audio.Played.Last());
        // Next waits for the lid's 1 s opening and comes together with the star burst.
        t.Across(pressed + 5f,
            before: () => Assert.Equal((false, stars), (next.ActiveSelf, t.StarBursts)),
            after: () => Assert.Equal((true, stars + 1), (next.ActiveSelf, t.StarBursts)));
        Assert.NotEqual(Vector3.One, next.LocalScale);
        Assert.False(t.Hand.ActiveSelf);
        Assert.Equal(0, t.Game.Runtime.FaultCount);
    }

    [Theory]
    [InlineData("Canvas/BtnBack", SceneNames.Mixture)]
    [InlineData("Canvas/BtnNext", SceneNames.Shape)]
    public void The_controls_click_and_go_through_the_loading_screen(string control, string target)
    {
        using var t = Open();
        // Next stays hidden until a run is over, so it is switched on by hand here to spare
        // playing one.
        t.Find("Canvas/BtnNext").SetActive(true);
        t.Game.Click(control);
        Assert.Equal(1, t.Clicks);
        // The click notes the target and asks for the loading screen; the scene has changed one
        // frame later, with the real target kept in LoadingTarget.
        t.Game.Step();
        Assert.Equal(SceneNames.Loading, t.Game.Scene);
        Assert.Equal(target, t.Play.LoadingTarget);
    }

    [Fact]
    public void Opened_without_a_bowl_choice_it_shows_the_first_slime()
    {
        // 0 is the value for no choice made, and the screen falls back on slime 1.
        using var t = Open(bowl: 0);
        Assert.True(t.Find("Bowl/Slime (1)").ActiveSelf);
        Assert.Equal(0, t.Game.Runtime.FaultCount);
    }
}
