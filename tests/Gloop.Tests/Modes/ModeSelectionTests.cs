/*
 * Exercises the screen where touching one of two pictures, or the card and label around it, picks
 * the next scene. Taps are given in world coordinates, and the outcome is read from the click
 * count, the loading target and, after a wait, the scene reached. Screen opens the scene directly
 * for most tests, while the first comes through the menu.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Rendering;
using Gloop.Tests.Harness;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Modes;

public class ModeSelectionTests
{
    private static GameHarness Screen()
    {
        var game = new GameHarness().Start();
        game.Runtime.LoadSceneNow(SceneNames.ModeSelection);
        game.Step();
        return game;
    }

    /// <summary>
    /// Reads the picture's position at the moment of the call and drops Z, so taps follow the
    /// picture if the layout moves.
    /// </summary>
    private static Vector2 At(GameHarness game, string picture)
    {
        var p = game.Find(picture).Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A running total since the game started, so tests compare it with a count taken just before
    /// the action.
    /// </summary>
    private static int Clicks(GameHarness game) => game.Audio.Played.Count(c => c == "click");

    [Fact]
    public void The_menu_ball_control_leads_here_through_the_loading_screen_with_a_click()
    {
        using var game = new GameHarness().Start();
        // Closing this panel comes before the count, so a sound it makes is not taken for the ball
        // control's click.
        game.Click("Canvas/PrivacyPolicy/Img_PrivacyPolicy/BtnOk");
        int clicks = Clicks(game);
        game.Click("Canvas/BtnBalls");
        Assert.Equal(clicks + 1, Clicks(game));
        Assert.Equal(SceneNames.Loading, game.Scene);
        game.Wait(5.2f);
        Assert.Equal(SceneNames.ModeSelection, game.Scene);
        Assert.Equal(SceneFlow.PortraitAspect, game.Runtime.MainCamera!.Aspect);
    }

    [Fact]
    public void Both_pictures_pulse_between_their_scene_scale_and_their_own_size()
    {
        using var game = Screen();
        float ball = game.Find("mode_ball").LocalScale.X, maker = game.Find("mode_maker").LocalScale.X;
        // Half a second reaches the far end of the pulse and another half returns to the starting
        // scale. The 0.003 tolerance allows for a frame that lands slightly off the turning point.
        game.Wait(0.5f);
        Assert.Equal(Mode_Selection.BallPulseScale, game.Find("mode_ball").LocalScale.X, 0.003f);
        Assert.Equal(Mode_Selection.MakerPulseScale, game.Find("mode_maker").LocalScale.Y, 0.003f);
        game.Wait(0.5f);
        Assert.Equal(ball, game.Find("mode_ball").LocalScale.X, 0.003f);
        Assert.Equal(maker, game.Find("mode_maker").LocalScale.X, 0.003f);
    }

    [Theory]
    [InlineData("mode_maker", SceneNames.BowlSelection)]
    [InlineData("mode_ball", SceneNames.BallSelection)]
    public void A_touch_that_begins_on_a_picture_chooses_it(string picture, string target)
    {
        using var game = Screen();
        int clicks = Clicks(game);
        var p = At(game, picture);
        game.TapWorld(p.X, p.Y);
        Assert.Equal(clicks + 1, Clicks(game));
        // The loading target may differ from the scene name in letter case, yet the scene finally
        // reached must match it exactly.
        Assert.Equal(target, game.Play.LoadingTarget, ignoreCase: true);
        game.Wait(5.2f);
        Assert.Equal(target, game.Scene);
    }

    /// <summary>A child who cannot read taps the yellow label or anywhere on the card as readily as the picture.</summary>
    [Theory]
    [InlineData("the maker's label", 0f, -0.1f, SceneNames.BowlSelection)]
    [InlineData("the maker card's top corner", -3.0f, 3.7f, SceneNames.BowlSelection)]
    [InlineData("the maker card under its label", 1.5f, -0.4f, SceneNames.BowlSelection)]
    [InlineData("the ball label", 1.2f, -4.5f, SceneNames.BallSelection)]
    [InlineData("the ball card's top corner", 3.0f, -0.8f, SceneNames.BallSelection)]
    public void The_labels_and_cards_choose_like_their_pictures(string where, float x, float y, string target)
    {
        using var game = Screen();
        // These points are fixed world coordinates, so they need updating if the cards or labels
        // move.
        game.TapWorld(x, y);
        Assert.True(string.Equals(target, game.Play.LoadingTarget, StringComparison.OrdinalIgnoreCase), $"{where} chose {game.Play.LoadingTarget ?? "nothing"}");
    }

    [Fact]
    public void Where_the_pictures_overlap_the_maker_wins()
    {
        using var game = Screen();
        // Puts both pictures on the same spot, so a single tap lands on both and only their
        // priority decides.
        game.Find("mode_ball").Position = game.Find("mode_maker").Position;
        var p = At(game, "mode_maker");
        game.TapWorld(p.X, p.Y);
        Assert.Equal(SceneNames.BowlSelection, game.Play.LoadingTarget);
    }

    [Fact]
    public void Only_the_beginning_of_touch_zero_counts()
    {
        using var game = Screen();
        int clicks = Clicks(game);
        // This point has to lie outside both cards, or the first touch would itself make a choice.
        var empty = GameHarness.WorldToScreen(new Vector2(3.4f, 0.2f));
        var ball = GameHarness.WorldToScreen(At(game, "mode_ball"));
        // Finger 0 begins on empty ground, then slides onto the ball and lifts there, which must
        // not count as a touch on it.
        game.Finger(empty, TouchPhase.Began);
        game.Finger(ball, TouchPhase.Moved);
        game.Finger(ball, TouchPhase.Ended);
        // Finger 1 does begin on the ball, but while finger 0 rests elsewhere, so it must be
        // ignored.
        game.Fingers(new Touch(0, empty, TouchPhase.Stationary), new Touch(1, ball, TouchPhase.Began));
        game.Fingers(new Touch(0, empty, TouchPhase.Ended), new Touch(1, ball, TouchPhase.Ended));
        Assert.Equal(clicks, Clicks(game));
        Assert.Null(game.Play.LoadingTarget);
        Assert.Equal(SceneNames.ModeSelection, game.Scene);
    }

    [Fact]
    public void Back_returns_to_the_menu_through_the_loading_screen()
    {
        using var game = Screen();
        game.Click("Canvas/BtnBack");
        Assert.Equal(SceneNames.MainMenu, game.Play.LoadingTarget);
        Assert.Equal(SceneNames.Loading, game.Scene);
        Assert.Equal(0, game.Runtime.FaultCount);
    }
}
