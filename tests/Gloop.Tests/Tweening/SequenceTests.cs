/*
 * Drives a TweenManager by hand, frame by frame, and checks when the steps of a Sequence start,
 * land and call back. Nothing moves until the manager is updated, so a test builds its sequence
 * first and then runs frames. The later tests cover how a sequence ends: by itself, by Kill,
 * through its owner or from inside its own callback. The last one covers the tweens and times it
 * refuses.
 */
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Xunit;
using static Gloop.Tests.Tweening.TweenTestKit;

namespace Gloop.Tests.Tweening;

/// <summary>A sequence places tweens and callbacks on one timeline; each step starts when the clock reaches it.</summary>
public class SequenceTests
{
    private readonly TweenManager _tweens = new();
    private readonly SceneObject _owner = new("owner");

    /// <summary>
    /// Linear easing makes position proportional to time, so expected values can be worked out by
    /// hand.
    /// </summary>
    private Tween MoveX(SceneObject obj, float to, float seconds) => _tweens.LocalMoveX(obj, to, seconds).SetEase(Ease.Linear);

    [Fact]
    public void Appended_joined_and_inserted_tweens_start_at_their_times_and_read_their_start_then()
    {
        var a = ObjectAt(0f);
        var b = ObjectAt(0f);
        var c = ObjectAt(0f);
        // Lengths that are no whole number of frames show whether the overshoot carries on.
        var sequence = _tweens.Sequence(_owner)
            .Append(MoveX(a, 1f, 0.21f))
            .Append(MoveX(a, 3f, 0.21f))
            .Join(MoveX(b, 1f, 0.1f))
            .Insert(0.06f, MoveX(c, 1f, 0.1f));
        // The joined move starts with the second append at 0.21 s and the inserted one ends at
        // 0.16 s. Neither passes the two appended moves, so the length is 0.21 + 0.21.
        Assert.Equal(0.42f, sequence.Duration, 0.0001f);

        // Three frames make 0.05 s, just short of the insert at 0.06 s. The fourth reaches 0.0667
        // s, so the move has already run for 0.0067 s of its 0.1 s.
        _tweens.RunFrames(3);
        Assert.Equal(0f, c.LocalPosition.X);
        _tweens.RunFrames(1);
        Assert.Equal((4 * Frame - 0.06f) / 0.1f, c.LocalPosition.X, 0.001f);

        // Frame 13 is 0.2167 s: the first move has landed and the second has run its 0.0067 s from there.
        _tweens.RunFrames(9);
        // The second move goes from 1 to 3, giving about 1.063. Had it read its start when the
        // sequence was built, it would go from 0 and be near 0.095.
        Assert.Equal(1f + 2f * (13 * Frame - 0.21f) / 0.21f, a.LocalPosition.X, 0.001f);
        Assert.Equal((13 * Frame - 0.21f) / 0.1f, b.LocalPosition.X, 0.001f);

        // Frame 25 is 0.4167 s, just before the end at 0.42 s, and frame 26 is past it.
        _tweens.RunFrames(12);
        Assert.True(sequence.IsActive);
        Assert.NotEqual(3f, a.LocalPosition.X);
        _tweens.RunFrames(1);
        Assert.Equal(3f, a.LocalPosition.X);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Callbacks_run_at_their_times_after_the_steps_before_them_landed_and_OnComplete_runs_once_at_the_end()
    {
        var obj = ObjectAt(0f);
        var seen = new List<(string What, float X, int Frame)>();
        int frame = 0;
        _tweens.Sequence(_owner)
            .Append(MoveX(obj, 1f, 0.21f))
            .AppendCallback(() => seen.Add(("after the move", obj.LocalPosition.X, frame)))
            .AppendInterval(0.1f)
            .AppendCallback(() => seen.Add(("after the pause", obj.LocalPosition.X, frame)))
            .InsertCallback(0.06f, () => seen.Add(("inserted", obj.LocalPosition.X, frame)))
            .OnComplete(() => seen.Add(("complete", obj.LocalPosition.X, frame)));

        // The callbacks capture this variable, so the loop must count in it and not in one of its
        // own. Forty frames run well past the end, which would show a second completion.
        for (frame = 1; frame <= 40; frame++) _tweens.Update(Frame);

        // The inserted callback is due at 0.06 s but sees the position for the whole of frame 4,
        // 0.0667 / 0.21 = 0.317. The pause ends at 0.31 s, which frame 19 is the first to reach,
        // so its callback and the completion share that frame, in this order.
        Assert.Equal(new[]
        {
            ("inserted", 4 * Frame / 0.21f, 4),
            ("after the move", 1f, 13),
            ("after the pause", 1f, 19),
            ("complete", 1f, 19),
        }.Select(s => (s.Item1, MathF.Round(s.Item2, 3), s.Item3)), seen.Select(s => (s.What, MathF.Round(s.X, 3), s.Frame)));
    }

    [Fact]
    public void A_stale_handle_never_touches_the_sequence_that_reuses_its_place()
    {
        var first = _tweens.Sequence(_owner).AppendInterval(0.05f);
        _tweens.RunSeconds(0.1f);
        Assert.False(first.IsActive);

        var obj = ObjectAt(0f);
        bool completed = false;
        var second = _tweens.Sequence(_owner).Append(MoveX(obj, 1f, 0.1f)).OnComplete(() => completed = true);
        first.Kill();
        // Must have no effect: the 5 s move may not lengthen the second sequence, which stays at
        // 0.1 s, and the throwing callback may not be attached to it.
        first.Append(MoveX(ObjectAt(0f), 1f, 5f)).OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.Equal(0f, first.Duration);

        Assert.True(second.IsActive);
        Assert.Equal(0.1f, second.Duration, 0.0001f);
        _tweens.RunSeconds(0.2f);
        Assert.True(completed);
        Assert.Equal(1f, obj.LocalPosition.X);
    }

    /// <summary>
    /// The text only labels the case; the action does the stopping.
    /// </summary>
    public static TheoryData<string, Action<TweenManager, Sequence, SceneObject>> Stoppers => new()
    {
        { "killed", (_, sequence, _) => sequence.Kill() },
        { "its owner destroyed", (_, _, owner) => MarkDestroyed(owner) },
        { "every tween killed", (tweens, _, _) => tweens.KillAll() },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_stopped_sequence_stops_its_tweens_and_runs_no_callback(string _, Action<TweenManager, Sequence, SceneObject> stop)
    {
        var owner = new SceneObject("screen");
        var running = ObjectAt(0f);
        var waiting = ObjectAt(0f);
        // Counts the tween's own completion, the callback step and the sequence's completion
        // together, so any one of them running after the stop makes it non-zero.
        int callbacks = 0;
        var sequence = _tweens.Sequence(owner)
            .Append(MoveX(running, 1f, 0.2f).OnComplete(() => callbacks++))
            .AppendCallback(() => callbacks++)
            .Append(MoveX(waiting, 1f, 0.2f))
            .OnComplete(() => callbacks++);
        _tweens.RunSeconds(0.1f);
        float stoppedAt = running.LocalPosition.X;

        stop(_tweens, sequence, owner);
        _tweens.RunSeconds(1f);

        Assert.False(sequence.IsActive);
        Assert.Equal((stoppedAt, 0f, 0), (running.LocalPosition.X, waiting.LocalPosition.X, callbacks));
        // The waiting tween must be gone as well, not just the one that was running.
        Assert.Equal((0, 0), (_tweens.ActiveCount, _tweens.ActiveSequenceCount));
    }

    [Fact]
    public void A_callback_may_kill_its_own_sequence_or_start_one_that_first_moves_on_the_next_update()
    {
        var obj = ObjectAt(0f);
        Sequence own = default;
        Sequence started = default;
        bool after = false;
        // The callback can use this variable because callbacks wait for the first Update, when the
        // assignment is done.
        own = _tweens.Sequence(_owner)
            .AppendCallback(() =>
            {
                started = _tweens.Sequence(_owner).Append(MoveX(obj, 1f, 1f));
                own.Kill();
            })
            .AppendCallback(() => after = true);

        _tweens.Update(Frame);
        // Both callbacks are due at time 0, yet the kill in the first keeps the second from
        // running in the same update.
        Assert.False(own.IsActive);
        Assert.False(after);
        Assert.True(started.IsActive);
        Assert.Equal(0f, obj.LocalPosition.X);
        _tweens.Update(Frame);
        Assert.Equal(Frame, obj.LocalPosition.X, 0.0001f);
    }

    [Fact]
    public void An_endless_tween_runs_inside_a_sequence_without_holding_its_end()
    {
        var spinner = ObjectAt(0f);
        bool completed = false;
        _tweens.Sequence(_owner)
            .Insert(0.1f, _tweens.LocalRotateZ(spinner, 90f, 0.5f).SetLoops(-1, LoopType.Yoyo))
            .Append(MoveX(ObjectAt(0f), 1f, 0.3f))
            .OnComplete(() => completed = true);
        // The end comes from the 0.3 s move alone. At 0.35 s the sequence has completed while the
        // spinner goes on as the one active tween.
        _tweens.RunSeconds(0.35f);
        Assert.True(completed);
        Assert.NotEqual(0f, spinner.LocalRotation);
        Assert.Equal(1, _tweens.ActiveCount);
    }

    [Fact]
    public void Only_a_tween_that_has_not_begun_and_a_time_that_is_finite_and_not_negative_are_taken()
    {
        var started = MoveX(ObjectAt(0f), 1f, 1f);
        _tweens.Update(Frame);
        var fresh = MoveX(ObjectAt(0f), 1f, 1f);
        var sequence = _tweens.Sequence(_owner).Append(fresh);

        // Three tweens are refused: one that has already been updated, one that belongs to another
        // sequence, and one made by a different manager.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(started));
        Assert.Throws<InvalidOperationException>(() => _tweens.Sequence(_owner).Append(fresh));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(new TweenManager().LocalMoveX(ObjectAt(0f), 1f, 1f)));
        foreach (float bad in new[] { -1f, float.NaN, float.PositiveInfinity })
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => sequence.Insert(bad, MoveX(ObjectAt(0f), 1f, 1f)));
            Assert.Throws<ArgumentOutOfRangeException>(() => sequence.AppendInterval(bad));
            Assert.Throws<ArgumentOutOfRangeException>(() => sequence.InsertCallback(bad, () => { }));
        }
    }
}
