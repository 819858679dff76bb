using System.Numerics;
using Gloop.Balls;
using Gloop.Engine.Input;
using Gloop.Tests.Harness;
using static Gloop.Tests.Balls.BallScreens;
using Gloop.Run;

namespace Gloop.Tests.Balls;

public class BallPullHintTests
{
    private const float ShowSeconds = BallPullHint.WaitSeconds + BallPullHint.PressSeconds + BallPullHint.PullSeconds;

    private static Vector3 Home(GameHarness game, string piece) => game.Get<DefaultInfo>(piece).DefaultPos;

    [Fact]
    public void Once_as_the_screen_opens_the_hand_pulls_a_piece_out_lets_go_and_the_piece_glides_home()
    {
        using var game = Play(ball: 4);
        var hand = game.Find("PullHint/Hand");
        var piece = game.Find("Ball_4/Lobe (1)");
        var home = Home(game, "Ball_4/Lobe (1)");
        Assert.True(hand.ActiveSelf);
        var fingertip = game.World("PullHint/Hand") + game.Get<BallPullHint>("PullHint").Fingertip;
        Assert.True(Vector2.Distance(fingertip, game.World("Ball_4/Lobe (1)")) < 0.01f, "the hand does not point at the piece");

        game.Wait(ShowSeconds);
        var pulled = piece.LocalPosition - home;
        Assert.True(Vector2.Distance(new Vector2(pulled.X, pulled.Y), new Vector2(1.3f, 0.3f)) < 0.05f, $"the piece was pulled by {pulled}");
        Assert.True(Vector2.Distance(game.World("PullHint/Hand") + new Vector2(0f, 0.85f), game.World("Ball_4/Lobe (1)")) < 0.05f, "the hand let go of the piece");

        game.Wait(BallPullHint.LiftSeconds + 0.05f);
        Assert.False(hand.ActiveSelf);
        Assert.True(game.Get<BallPullHint>("PullHint").IsOver);
        game.Wait(SlimeDrage.GlideHomeSeconds);
        Assert.Equal(home, piece.LocalPosition);
        game.Wait(3f);
        Assert.False(hand.ActiveSelf);
        Assert.Equal(home, piece.LocalPosition);
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    [Fact]
    public void A_touch_during_the_show_ends_it_and_a_piece_caught_mid_pull_still_goes_home()
    {
        using var game = Play(ball: 1);
        var piece = game.Find("Ball_1/Lobe (1)");
        game.Wait(BallPullHint.WaitSeconds + BallPullHint.PressSeconds + BallPullHint.PullSeconds / 2f);
        Assert.NotEqual(Home(game, "Ball_1/Lobe (1)"), piece.LocalPosition);

        game.TapWorld(-3f, 4f);
        Assert.False(game.Find("PullHint/Hand").ActiveSelf);
        game.Wait(SlimeDrage.GlideHomeSeconds + 0.1f);
        Assert.Equal(Home(game, "Ball_1/Lobe (1)"), piece.LocalPosition);
    }

    [Fact]
    public void A_child_who_grabs_the_pulled_piece_keeps_it()
    {
        using var game = Play(ball: 2);
        var piece = game.Find("Ball_2/Lobe (1)");
        game.Wait(BallPullHint.WaitSeconds + BallPullHint.PressSeconds + BallPullHint.PullSeconds * 0.7f);
        var at = GameHarness.WorldToScreen(game.World("Ball_2/Lobe (1)"));
        game.Finger(at, TouchPhase.Began);
        game.Finger(GameHarness.WorldToScreen(new Vector2(-2f, 3f)), TouchPhase.Moved);
        game.Wait(1f);
        Assert.Equal(new Vector2(-2f, 3.6f), Round(game.World("Ball_2/Lobe (1)")));
        Assert.False(game.Find("PullHint/Hand").ActiveSelf);
    }

    [Fact]
    public void With_no_ball_shown_there_is_no_hand()
    {
        using var game = Play(ball: 0);
        game.Wait(2f);
        Assert.False(game.Find("PullHint/Hand").ActiveSelf);
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
