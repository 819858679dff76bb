/*
 * Runs tweens whose callbacks start, kill or complete other tweens, or call Update again, while
 * the manager is in the middle of an update. The callbacks are closures over handles and objects
 * held in locals, and the tests step the manager in fixed frames and compare positions and
 * activity afterwards. Tweens are expected to be visited in the order they were started, which
 * several tests rely on to decide who is reached first. xUnit creates a new instance per test, so
 * the manager starts empty each time.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Xunit;
using static Gloop.Tests.Tweening.TweenTestKit;

namespace Gloop.Tests.Tweening;

/// <summary>Callbacks run in the middle of an update and may change the set of running tweens.</summary>
public class TweenCallbackTests
{
    /// <summary>
    /// Has to stay above 70, because the interference rows address objects and tweens 10, 50, 60
    /// and 70 directly.
    /// </summary>
    private const int Crowd = 100;
    private readonly TweenManager _tweens = new();

    [Fact]
    public void A_tween_started_in_a_callback_first_moves_on_the_next_update()
    {
        var obj = ObjectAt(0f);
        Tween next = default;
        _tweens.LocalMoveX(obj, 1f, 0f).OnComplete(() => next = _tweens.LocalMoveX(obj, 2f, 1f).SetEase(Ease.Linear));

        // The zero-length tween finishes here and its callback starts the next one. A position of
        // exactly 1 shows that the new tween did not also move in this update.
        _tweens.Update(Frame);
        Assert.True(next.IsActive);
        Assert.Equal(1f, obj.LocalPosition.X);
        _tweens.Update(Frame);
        Assert.Equal(1f + Frame, obj.LocalPosition.X, 0.0001f);
    }

    /// <summary>
    /// Each row is a label and the action that the callback of tween 50 performs. The new tweens
    /// move along X or Z, so the Y positions compared by the test are affected only by kills and
    /// completions.
    /// </summary>
    public static TheoryData<string, Action<TweenManager, SceneObject[], Tween[]>> Interference => new()
    {
        { "starts a crowd of tweens", (t, objects, _) => { for (int i = 0; i < 500; i++) t.LocalMoveZ(objects[i % Crowd], 9f, 1f); } },
        { "kills an earlier tween", (t, _, tweens) => tweens[10].Kill() },
        { "kills itself", (_, _, tweens) => tweens[50].Kill() },
        { "completes itself", (_, _, tweens) => tweens[50].Kill(complete: true) },
        { "kills a target and restarts it", (t, objects, _) => { t.Kill(objects[60]); t.LocalMoveX(objects[60], 5f, 1f); } },
        { "completes another target", (t, objects, _) => t.Kill(objects[70], complete: true) },
    };

    [Theory]
    [MemberData(nameof(Interference))]
    public void A_callback_that_changes_the_tweens_leaves_every_other_tween_advanced_exactly_once(
        string _, Action<TweenManager, SceneObject[], Tween[]> interfere)
    {
        var objects = new SceneObject[Crowd];
        var handles = new Tween[Crowd];
        for (int i = 0; i < Crowd; i++)
        {
            objects[i] = ObjectAt(0f);
            // Tween 50 needs 0.09 s. Five frames are 0.083 s and six are 0.1 s, so it finishes on
            // the sixth update while the others are still far from done.
            handles[i] = _tweens.LocalMoveY(objects[i], 1f, i == 50 ? 0.09f : 1f).SetEase(Ease.Linear);
        }
        _tweens.RunFrames(5);
        handles[50].OnStepComplete(() => interfere(_tweens, objects, handles));
        // The frame after shows whether the changed pool kept every tween's clock.
        _tweens.RunFrames(2);

        // An undisturbed tween in a separate manager gets the same seven updates. The arithmetic
        // is identical, so the comparison needs no tolerance, and a skipped or doubled update
        // would show.
        var untouched = ObjectAt(0f);
        var reference = new TweenManager();
        reference.LocalMoveY(untouched, 1f, 1f).SetEase(Ease.Linear);
        reference.RunFrames(7);
        for (int i = 0; i < Crowd; i++)
        {
            // These are the tweens that some row kills or completes, so their heights may differ.
            if (i is 10 or 50 or 60 or 70) continue;
            Assert.Equal(untouched.LocalPosition.Y, objects[i].LocalPosition.Y);
        }
        // Holds even in the row where the tween kills itself, because the end value is written
        // before the step callback runs.
        Assert.Equal(1f, objects[50].LocalPosition.Y);
    }

    [Fact]
    public void A_later_tween_killed_by_a_callback_does_not_run_that_update()
    {
        var obj = ObjectAt(0f);
        var later = ObjectAt(0f);
        Tween laterTween = default;
        // The lambda captures the variable, not its present value, so it sees the handle assigned
        // on the next line. This tween is started first so that its callback runs before the later
        // tween is reached.
        _tweens.LocalMoveX(obj, 1f, 0f).OnComplete(() => laterTween.Kill(complete: false));
        laterTween = _tweens.LocalMoveX(later, 1f, 1f);
        _tweens.Update(Frame);
        Assert.Equal(0f, later.LocalPosition.X);
        Assert.False(laterTween.IsActive);
    }

    [Fact]
    public void A_tween_can_stop_its_own_endless_loop()
    {
        var obj = ObjectAt(0f);
        int steps = 0;
        Tween loop = default;
        loop = _tweens.LocalMoveX(obj, 1f, 0.1f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() =>
        {
            // Plays end at 1, 0 and 1 in turn, so stopping on the third step leaves the object at
            // 1.
            if (++steps == 3) loop.Kill();
        });
        _tweens.RunSeconds(2f);
        Assert.Equal(3, steps);
        Assert.Equal(1f, obj.LocalPosition.X);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Fact]
    public void Completing_its_own_target_from_a_step_callback_completes_once()
    {
        var obj = ObjectAt(0f);
        int completions = 0;
        // When the first step callback runs, the tween has already turned to its second play,
        // which leads back to 0. Completing it lands there, and must not trigger the step callback
        // again.
        _tweens.LocalMoveX(obj, 1f, 0.1f).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => _tweens.Kill(obj, complete: true))
            .OnComplete(() => completions++);
        _tweens.RunSeconds(1f);
        Assert.Equal(1, completions);
        Assert.Equal(0f, obj.LocalPosition.X);
    }

    [Fact]
    public void Kill_all_in_a_callback_stops_the_tweens_not_yet_reached()
    {
        var first = ObjectAt(0f);
        var second = ObjectAt(0f);
        _tweens.LocalMoveX(first, 1f, 0f).OnComplete(_tweens.KillAll);
        _tweens.LocalMoveX(second, 1f, 1f);
        _tweens.Update(Frame);
        Assert.Equal(0f, second.LocalPosition.X);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Fact]
    public void A_chain_of_callbacks_plays_one_tween_after_another()
    {
        var obj = ObjectAt(0f);
        var stops = new List<Vector3>();
        // Each completed tween starts the next from its own callback. Hop(4) records 0, then one
        // stop per finished tween, giving five stops after four moves of three frames each.
        void Hop(int left)
        {
            stops.Add(obj.LocalPosition);
            if (left > 0) _tweens.LocalMove(obj, obj.LocalPosition + Vector3.UnitX, 0.05f).OnComplete(() => Hop(left - 1));
        }
        Hop(4);
        _tweens.RunSeconds(1f);
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f }, stops.Select(p => p.X));
    }

    [Fact]
    public void Updating_from_a_callback_is_refused_and_the_manager_carries_on()
    {
        var obj = ObjectAt(0f);
        _tweens.LocalMoveX(obj, 1f, 0f).OnComplete(() => _tweens.Update(Frame));
        var other = _tweens.LocalMoveX(ObjectAt(0f), 1f, 1f);
        // The inner call throws inside the callback, and the exception travels out through the
        // outer Update. The plain call that follows proves the manager is not left believing that
        // it is still updating.
        Assert.Throws<InvalidOperationException>(() => _tweens.Update(Frame));
        _tweens.Update(Frame);
        Assert.True(other.IsActive);
    }
}
