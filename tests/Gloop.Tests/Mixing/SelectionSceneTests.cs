/*
 * Drives the bowl selection screen from outside with clicks, finger frames and waits, then reads
 * back the page counter, the strip's position, the buttons' state, the sounds played and the
 * chosen bowl. Most tests start from Open, which puts the scene up directly; the first one arrives
 * from the menu instead, so the loading screen is covered as well. Each test owns a fresh game and
 * disposes it, so a choice or sound from one cannot reach another.
 */
using Gloop.Engine.Input;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.SlimeMixing;
using Gloop.Tests.Harness;
using Xunit;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Mixing;

public class SelectionSceneTests
{
    /// <summary>
    /// These are lookup paths, so their spelling has to match the scene's object names exactly.
    /// </summary>
    private const string Forward = "Canvas/BtnFarward";
    private const string Backward = "Canvas/BtnBackward";
    private const string Choose = "Canvas/BtnChoose";

    private static GameHarness Open()
    {
        var game = new GameHarness().Start();
        // Loads the scene without the loading screen, then runs one frame before a test reads
        // anything. The caller disposes the returned game.
        game.Runtime.LoadSceneNow(SceneNames.BowlSelection);
        game.Step();
        return game;
    }

    private static SelectionScene Screen(GameHarness game) => game.Get<SelectionScene>("SelectionController");

    private static void HoldStill(GameHarness game, System.Numerics.Vector2 at, int frames)
    {
        for (int i = 0; i < frames; i++) game.Finger(at, TouchPhase.Stationary);
    }

    /// <summary>
    /// The strip moves left as pages advance, so later pages have smaller values: -231.9429 on page
    /// one, -1944.064 on page four.
    /// </summary>
    private static float StripX(GameHarness game) => game.Find("Canvas/Content").LocalPosition.X;

    [Fact]
    public void The_menu_play_control_arrives_here_through_the_loading_screen_on_page_one()
    {
        using var game = new GameHarness().Start();
        game.Click("Canvas/BtnPlay");
        game.Wait(5.2f);
        Assert.Equal(SceneNames.BowlSelection, game.Scene);
        Assert.Equal(SceneFlow.PortraitAspect, game.Runtime.MainCamera!.Aspect);
        Assert.Equal(1, Screen(game).ClickConter);
        Assert.Equal(-231.9429f, StripX(game));
        Assert.False(game.Get<Button>(Backward).Interactable);
        Assert.True(game.Get<Button>(Forward).Interactable);
    }

    [Fact]
    public void Three_forward_and_three_backward_clicks_visit_every_page_with_the_right_controls_dimmed()
    {
        using var game = Open();
        // Each row continues from the page the row before it left, so the order matters: 1 to 4,
        // then back to 1.
        var steps = new (string Control, int Page, bool BackwardOn, bool ForwardOn)[]
        {
            (Forward, 2, true, true), (Forward, 3, true, true), (Forward, 4, true, false),
            (Backward, 3, true, true), (Backward, 2, true, true), (Backward, 1, false, true),
        };
        foreach (var (control, page, backwardOn, forwardOn) in steps)
        {
            int clicks = game.Audio.Played.Count(c => c == "click");
            game.Click(control);
            Assert.Equal(clicks + 1, game.Audio.Played.Count(c => c == "click"));
            Assert.Equal(page, Screen(game).ClickConter);
            Assert.Equal(backwardOn, game.Get<Button>(Backward).Interactable);
            Assert.Equal(forwardOn, game.Get<Button>(Forward).Interactable);
            // The wait outlasts the slide, since the exact comparison below holds only once the
            // strip has come to rest. Pages count from 1 but the positions from 0, so page 4 reads
            // index 3.
            game.Wait(SelectionScene.SlideSeconds + 0.05f);
            Assert.Equal(SelectionScene.PagePositions[page - 1], StripX(game));
        }
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    [Fact]
    public void The_out_back_slide_overshoots_its_page_and_a_click_mid_slide_heads_for_the_next_one_at_once()
    {
        using var game = Open();
        game.Click(Forward);
        // Leftward is negative, so the minimum keeps the farthest point reached, and a value below
        // page two's -804.2789 proves the overshoot.
        float farthest = 0f;
        for (int i = 0; i < 15; i++)
        {
            game.Step();
            farthest = MathF.Min(farthest, StripX(game));
        }
        Assert.True(farthest < -804.2789f, $"the slide went no farther than {farthest}");
        // Clicked with no wait for the strip to settle; it must still end on page three.
        game.Click(Forward);
        game.Wait(SelectionScene.SlideSeconds + 0.05f);
        Assert.Equal(-1369.608f, StripX(game));
    }

    [Fact]
    public void The_counter_never_leaves_the_four_pages_even_when_a_dimmed_control_is_called()
    {
        using var game = Open();
        var screen = Screen(game);
        // Calling the handlers directly bypasses the buttons, so the limits are tested in the
        // handlers themselves. Five forward calls from page 1 would reach 6 without a limit, but
        // the counter must stop at 4.
        screen.BtnBackward_Click();
        Assert.Equal(1, screen.ClickConter);
        for (int i = 0; i < 5; i++) screen.BtnFarward_Click();
        Assert.Equal(4, screen.ClickConter);
        game.Wait(0.4f);
        Assert.Equal(-1944.064f, StripX(game));
    }

    [Fact]
    public void Choosing_without_paging_keeps_bowl_one_and_a_later_visit_overwrites_it()
    {
        using var game = Open();
        game.Click(Choose);
        Assert.Equal(1, game.Play.ChosenBowl);
        Assert.Equal(SceneNames.Mixture, game.Play.LoadingTarget);
        Assert.Equal(SceneNames.Loading, game.Scene);

        game.Runtime.LoadSceneNow(SceneNames.BowlSelection);
        game.Step();
        Assert.Equal(1, Screen(game).ClickConter);
        Assert.Equal(1, game.Play.ChosenBowl);
        game.Click(Forward);
        game.Click(Forward);
        // Lets the strip finish moving to page three, so the third bowl is in place when it is
        // clicked.
        game.Wait(0.4f);
        game.Click("Canvas/Content/Bowl_3");
        Assert.Equal(3, game.Play.ChosenBowl);
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    [Fact]
    public void Back_clicks_and_returns_to_the_menu_through_the_loading_screen()
    {
        using var game = Open();
        game.PressBack();
        Assert.Equal("click", game.Audio.Played.Last());
        Assert.Equal(SceneNames.MainMenu, game.Play.LoadingTarget);
        game.Wait(5.2f);
        Assert.Equal(SceneNames.MainMenu, game.Scene);
    }

    [Fact]
    public void A_press_shrinks_the_control_and_lifting_the_finger_anywhere_brings_it_back_without_a_sound()
    {
        using var game = Open();
        var control = game.Find(Choose);
        var centre = GameHarness.CanvasToScreen(game.Get<RectTransform>(Choose).CanvasBounds.Center);
        // Voices are counted before the press, so a sound from either the press or the release
        // would show at the end.
        int voices = game.Audio.Voices.Count;
        game.Finger(centre, TouchPhase.Began);
        HoldStill(game, centre, 6);
        // After 6 frames the shrink must be under way but unfinished; after 15 in total it must
        // have reached 0.95.
        Assert.InRange(control.LocalScale.X, 0.96f, 0.99f);
        HoldStill(game, centre, 9);
        Assert.Equal(0.95f, control.LocalScale.X, 4);

        // Slide off the control before lifting: no choice is made, but the control still springs back.
        var away = centre + new System.Numerics.Vector2(0, 300);
        game.Finger(away, TouchPhase.Moved);
        game.Finger(away, TouchPhase.Ended);
        game.Wait(0.25f);
        Assert.Equal(1f, control.LocalScale.X, 4);
        Assert.Equal(voices, game.Audio.Voices.Count);
        Assert.Equal(SceneNames.BowlSelection, game.Scene);
        Assert.Equal(0, game.Play.ChosenBowl);
    }
}
