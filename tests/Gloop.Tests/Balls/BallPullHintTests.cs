/*
 * Checks the hand that demonstrates a pull when the ball play scene opens. The tests place
 * themselves in the show by adding up the phase lengths published by BallPullHint, so they follow
 * if those lengths change. Some let the show run out, others break in with a touch, and they then
 * read the hand's visibility, IsOver and the pieces' positions.
 */
using System.Numerics;
using Gloop.Balls;
using Gloop.Engine.Input;
using Gloop.Tests.Harness;
using static Gloop.Tests.Balls.BallScreens;
using Gloop.Run;

namespace Gloop.Tests.Balls;

public class BallPullHintTests
{
    /// <summary>
    /// Leaves out the lifting phase, so at this moment the hand is at the far end of its pull.
    /// </summary>
    private const float ShowSeconds = BallPullHint.WaitSeconds + BallPullHint.PressSeconds + BallPullHint.PullSeconds;

    private static Vector3 Home(GameHarness game, string piece) => game.Get<DefaultInfo>(piece).DefaultPos;

    [Fact]
    public void Once_as_the_screen_opens_the_hand_alone_presses_a_piece_draws_the_pull_and_lifts_and_nothing_of_the_ball_moves()
    {
        using var game = Play(ball: 4);
        var hand = game.Find("PullHint/Hand");
        var hint = game.Get<BallPullHint>("PullHint");
        var pieces = game.Find("Ball_4").Children.Select(c => (c, c.LocalPosition)).ToList();
        Assert.True(hand.ActiveSelf);
        // The hand's own position is not where it points; Fingertip is the offset from one to the
        // other.
        var fingertip = game.World("PullHint/Hand") + hint.Fingertip;
        var start = game.World("Ball_4/Lobe (1)");
        Assert.True(Vector2.Distance(fingertip, start) < 0.01f, "the hand does not point at the piece");

        // Counts the whole show in frames at 60 a second, with three to spare for rounding.
        // Checking after each frame catches a piece that moves and returns.
        for (int frame = 0; frame < (ShowSeconds + BallPullHint.LiftSeconds) * 60f + 3; frame++)
        {
            game.Step();
            Assert.All(pieces, p => Assert.Equal(p.Item2, p.c.LocalPosition));
        }
        Assert.False(hand.ActiveSelf);
        Assert.True(hint.IsOver);
        game.Wait(3f);
        Assert.False(hand.ActiveSelf);
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    [Fact]
    public void At_the_end_of_its_pull_the_hand_has_drawn_the_gesture_out_from_the_piece()
    {
        using var game = Play(ball: 4);
        var hint = game.Get<BallPullHint>("PullHint");
        var start = game.World("Ball_4/Lobe (1)");
        // The extra 0.02 seconds is just over one frame, enough to reach the end of the pull
        // before the hand lifts far.
        game.Wait(ShowSeconds + 0.02f);
        var fingertip = game.World("PullHint/Hand") + hint.Fingertip;
        Assert.True(Vector2.Distance(fingertip, start + hint.Pull) < 0.05f, $"the fingertip ended at {fingertip}, not {start + hint.Pull}");
    }

    [Fact]
    public void A_touch_during_the_show_ends_it()
    {
        using var game = Play(ball: 1);
        // Halfway through the pull, when the hand is well away from its starting point.
        game.Wait(BallPullHint.WaitSeconds + BallPullHint.PressSeconds + BallPullHint.PullSeconds / 2f);
        game.TapWorld(-3f, 4f);
        Assert.False(game.Find("PullHint/Hand").ActiveSelf);
        Assert.True(game.Get<BallPullHint>("PullHint").IsOver);
        Assert.Equal(Home(game, "Ball_1/Lobe (1)"), game.Find("Ball_1/Lobe (1)").LocalPosition);
    }

    [Fact]
    public void A_child_who_grabs_the_piece_during_the_show_keeps_it()
    {
        using var game = Play(ball: 2);
        var piece = game.Find("Ball_2/Lobe (1)");
        game.Wait(BallPullHint.WaitSeconds + BallPullHint.PressSeconds + BallPullHint.PullSeconds * 0.7f);
        var at = GameHarness.WorldToScreen(game.World("Ball_2/Lobe (1)"));
        game.Finger(at, TouchPhase.Began);
        game.Finger(GameHarness.WorldToScreen(new Vector2(-2f, 3f)), TouchPhase.Moved);
        game.Wait(1f);
        // The finger is at height 3 and the piece rides 0.6 above it, hence 3.6. Rounding to two
        // places makes the exact comparison possible.
        Assert.Equal(new Vector2(-2f, 3.6f), Round(game.World("Ball_2/Lobe (1)")));
        Assert.False(game.Find("PullHint/Hand").ActiveSelf);
    }

    [Fact]
    public void With_no_ball_shown_there_is_no_hand()
    {
        // Ball 0 does not exist, so there is no piece for the hand to point at.
        using var game = Play(ball: 0);
        game.Wait(2f);
        Assert.False(game.Find("PullHint/Hand").ActiveSelf);
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
