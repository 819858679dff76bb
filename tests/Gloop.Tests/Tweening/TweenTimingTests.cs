/*
 * Checks the clock of a tween: delay, easing, loops, carried-over time, callbacks, and the life of
 * its handle. Most tests move one axis over a duration chosen to fit whole frames of 1/60 s, so
 * the expected value can be worked out by hand. Others choose durations that do not fit, to show
 * that leftover time is not lost between plays. The last tests cover handles whose tween is gone
 * and arguments that are refused when the tween is set up.
 */
using System.Numerics;
using Gloop.Engine.Tweening;
using Xunit;
using static Gloop.Tests.Tweening.TweenTestKit;

namespace Gloop.Tests.Tweening;

public class TweenTimingTests
{
    private readonly TweenManager _tweens = new();

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void The_start_value_is_read_when_the_delay_ends_not_at_creation(float delay)
    {
        var obj = ObjectAt(0f);
        _tweens.LocalMoveX(obj, 10f, 1f).SetEase(Ease.Linear).SetDelay(delay);
        // Moved after the tween was created but before any update. The tween has to start from 4,
        // so halfway to 10 it stands at 7, where a start of 0 would give 5.
        obj.LocalPosition = new Vector3(4f, 0f, 0f);

        _tweens.RunSeconds(delay);
        // The loose tolerance allows for the tween having already taken its first frame when the
        // delay ends, a step of 6/60 or 0.1.
        Assert.Equal(4f, obj.LocalPosition.X, 0.2f);
        _tweens.RunSeconds(0.5f);
        Assert.Equal(7f, obj.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void A_delay_holds_the_object_untouched()
    {
        var obj = ObjectAt(2f);
        _tweens.LocalMoveX(obj, 10f, 1f).SetDelay(0.5f);
        // 29 frames are 0.483 s, one frame short of the delay.
        _tweens.RunFrames(29);
        Assert.Equal(2f, obj.LocalPosition.X);
    }

    /// <summary>
    /// Expected values are the curves at half time: InQuad gives 0.5 squared, 0.25, and OutCubic
    /// gives 1 minus 0.5 cubed, 0.875. The null row sets no ease and expects 1 minus 0.5 squared,
    /// 0.75, which is OutQuad.
    /// </summary>
    [Theory]
    [InlineData(null, 0.75f)]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    public void The_ease_shapes_progress_and_defaults_to_out_quad(Ease? ease, float halfway)
    {
        var obj = ObjectAt(0f);
        var tween = _tweens.LocalMoveX(obj, 1f, 1f);
        if (ease is { } e) tween.SetEase(e);
        _tweens.RunFrames(30);
        Assert.Equal(halfway, obj.LocalPosition.X, 0.001f);
    }

    /// <summary>
    /// The values are awkward for float arithmetic. Near 10000 neighbouring floats are about 0.001
    /// apart, so computing the end from start plus difference could miss it slightly, while the
    /// test demands the exact number.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.7f, 1f / 3f, Ease.Linear)]
    [InlineData(-3.3f, 12.9f, 0.7f, Ease.OutQuad)]
    [InlineData(10000f, 10000.3f, 0.25f, Ease.InOutSine)]
    [InlineData(1f, -0.123f, 0.05f, Ease.OutBack)]
    public void A_finished_tween_lands_exactly_on_its_end_value(float from, float to, float duration, Ease ease)
    {
        var obj = ObjectAt(from);
        var tween = _tweens.LocalMoveX(obj, to, duration).SetEase(ease);
        Assert.NotEqual(-1, _tweens.FramesUntilDone(tween));
        Assert.Equal(to, obj.LocalPosition.X);
    }

    /// <summary>
    /// An odd number of Yoyo plays ends on the target and an even number back at the start, which
    /// must be exactly 0.3 again.
    /// </summary>
    [Theory]
    [InlineData(1, LoopType.Restart, 1f)]
    [InlineData(3, LoopType.Restart, 1f)]
    [InlineData(2, LoopType.Yoyo, 0.3f)]
    [InlineData(3, LoopType.Yoyo, 1f)]
    [InlineData(4, LoopType.Yoyo, 0.3f)]
    public void Loops_end_exactly_where_their_last_play_ends(int loops, LoopType type, float expected)
    {
        var obj = ObjectAt(0.3f);
        var tween = _tweens.LocalMoveX(obj, 1f, 0.35f).SetLoops(loops, type);
        Assert.NotEqual(-1, _tweens.FramesUntilDone(tween));
        Assert.Equal(expected, obj.LocalPosition.X);
    }

    /// <summary>
    /// 31 frames are one more than a 0.5 s play. The extra 1/60 s is 1/30 of the next play, counted
    /// up from 0 for Restart and down from 1 for Yoyo.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1f / 30f)]
    [InlineData(LoopType.Yoyo, 1f - 1f / 30f)]
    public void The_next_play_picks_up_the_overshoot(LoopType type, float expected)
    {
        var obj = ObjectAt(0f);
        _tweens.LocalMoveX(obj, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, type);
        _tweens.RunFrames(31);
        Assert.Equal(expected, obj.LocalPosition.X, 0.001f);
    }

    /// <summary>
    /// Time left over from a play has to carry into the next. A play of 0.025 s is one and a half
    /// frames, so rounding each up to two would stretch 300 plays from 7.5 s to 10 s, far outside
    /// the one frame allowed.
    /// </summary>
    [Theory]
    [InlineData(40, 0.1f, LoopType.Restart)]
    [InlineData(40, 0.1f, LoopType.Yoyo)]
    [InlineData(7, 0.33f, LoopType.Restart)]
    [InlineData(300, 0.025f, LoopType.Yoyo)]
    public void Long_loop_chains_keep_time(int loops, float duration, LoopType type)
    {
        var obj = ObjectAt(0f);
        var tween = _tweens.LocalMoveY(obj, 1f, duration).SetLoops(loops, type);
        int frames = _tweens.FramesUntilDone(tween);
        Assert.InRange(frames * Frame, loops * duration - Frame, loops * duration + Frame);
    }

    [Fact]
    public void Step_callbacks_run_after_every_play_and_complete_once_after_the_last()
    {
        var events = new List<string>();
        var obj = ObjectAt(0f);
        _tweens.LocalMoveX(obj, 1f, 0.1f).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => events.Add($"step at {obj.LocalPosition.X}"))
            .OnComplete(() => events.Add($"complete at {obj.LocalPosition.X}"));
        _tweens.RunSeconds(1f);
        // The callbacks read the object's position, so this also proves that the end of each play
        // is written before its callback runs, and that the last step comes before completion.
        Assert.Equal(new[] { "step at 1", "step at 0", "step at 1", "complete at 1" }, events);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        int steps = 0, completions = 0;
        var obj = ObjectAt(0f);
        var tween = _tweens.LocalMoveX(obj, 1f, 0.1f).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completions++);
        _tweens.RunSeconds(100f);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);
        // 100 s hold 1000 plays of 0.1 s. Rounding in the summed frame times may leave the last
        // one just unfinished, so 999 is accepted.
        Assert.InRange(steps, 999, 1000);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_zero_length_tween_finishes_one_play_per_update(int loops)
    {
        int completions = 0;
        var obj = ObjectAt(0f);
        var tween = _tweens.LocalMoveX(obj, 5f, 0f).SetLoops(loops).OnComplete(() => completions++);
        // Starting the tween writes nothing, even at zero length. The value arrives with the first
        // update, and three loops take three updates.
        Assert.Equal(0f, obj.LocalPosition.X);
        Assert.Equal(loops, _tweens.FramesUntilDone(tween));
        Assert.Equal(5f, obj.LocalPosition.X);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_tween_that_reuses_its_slot()
    {
        var obj = ObjectAt(0f);
        var first = _tweens.LocalMoveX(obj, 1f, 0f);
        _tweens.Update(Frame);
        var second = _tweens.LocalMoveX(obj, 2f, 1f).SetEase(Ease.Linear);

        Assert.False(first.IsActive);
        // Every call here goes to a finished tween and must be ignored. Had one reached the second
        // tween, it would be delayed, reshaped, killed, or made to throw on completion.
        first.SetEase(Ease.InBack).SetLoops(5).SetDelay(3f).OnComplete(() => throw new InvalidOperationException()).Kill(complete: true);
        Assert.True(second.IsActive);
        Assert.Equal(1, _tweens.ActiveCount);

        _tweens.RunFrames(30);
        // The second tween runs from 1 to 2 at an even pace, so 1.5 after half its time shows that
        // its ease and delay were left alone.
        Assert.Equal(1.5f, obj.LocalPosition.X, 0.001f);
    }

    [Fact]
    public void The_default_handle_is_inert()
    {
        // A default handle belongs to no tween. Its calls can still be chained, and none of them
        // may throw.
        var none = default(Tween);
        Assert.False(none.IsActive);
        none.SetEase(Ease.Linear).SetLoops(2).OnComplete(() => { }).Kill(complete: true);
    }

    [Fact]
    public void Handles_go_inactive_when_their_tween_finishes()
    {
        var tween = _tweens.LocalMoveX(ObjectAt(0f), 1f, 0.5f);
        Assert.True(tween.IsActive);
        // 0.5 s is 30 frames, and rounding in the summed frame times must not cost a thirty-first.
        Assert.Equal(30, _tweens.FramesUntilDone(tween));
        Assert.Equal(0, _tweens.ActiveCount);
    }

    /// <summary>
    /// Each row is a label and a call that must be refused. For loops, -1 means endless and is
    /// valid, so 0 and -2 are the nearest values on either side that are not.
    /// </summary>
    public static TheoryData<string, Action<TweenManager>> BadArguments => new()
    {
        { "negative duration", t => t.LocalMoveX(ObjectAt(0f), 1f, -1f) },
        { "endless duration", t => t.LocalMoveX(ObjectAt(0f), 1f, float.PositiveInfinity) },
        { "no loops", t => t.LocalMoveX(ObjectAt(0f), 1f, 1f).SetLoops(0) },
        { "loops below -1", t => t.LocalMoveX(ObjectAt(0f), 1f, 1f).SetLoops(-2) },
        { "negative delay", t => t.LocalMoveX(ObjectAt(0f), 1f, 1f).SetDelay(-0.1f) },
        { "unknown ease", t => t.LocalMoveX(ObjectAt(0f), 1f, 1f).SetEase((Ease)99) },
        { "no hops", t => t.LocalJump(ObjectAt(0f), Vector3.One, 1f, 0, 1f) },
        { "no vibrato", t => t.ShakePosition(ObjectAt(0f), 1f, Vector3.One, vibrato: 0) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Rejects_bad_arguments(string _, Action<TweenManager> start) =>
        Assert.ThrowsAny<ArgumentException>(() => start(_tweens));
}
