/*
 * Covers the ways of ending tweens early: Kill by handle or by target, with or without completion,
 * KillTarget, KillAll, and destruction of the target object. Watched attaches callbacks that write
 * to a shared log, so a test can tell silent stops from completing ones and see the order in which
 * callbacks ran. Many tests use zero-length tweens, which would finish on the very next update, so
 * an empty log after that update proves they were really removed. The last test compares the
 * manager's counts with a simple model over a long random run.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Tweening;
using Gloop.Tests.Harness;
using Xunit;
using static Gloop.Tests.Tweening.TweenTestKit;

namespace Gloop.Tests.Tweening;

public class TweenKillTests
{
    private readonly TweenManager _tweens = new();
    /// <summary>
    /// Callback names in the order they ran. It is new for each test, since xUnit builds a new
    /// instance every time.
    /// </summary>
    private readonly List<string> _callbacks = new();

    /// <summary>
    /// Returns the same tween's handle, so a caller can go on configuring it. A later OnComplete
    /// takes the place of the one set here.
    /// </summary>
    private Tween Watched(Tween tween, string name) =>
        tween.OnStepComplete(() => _callbacks.Add(name + " step")).OnComplete(() => _callbacks.Add(name + " complete"));

    /// <summary>An object and its sprite, each with a watched tween due to finish on the next update.</summary>
    private (SceneObject Obj, SpriteRenderer Sprite) ObjectWithTweensDueNow()
    {
        var obj = ObjectAt(0f);
        var sprite = obj.AddComponent<SpriteRenderer>();
        Watched(_tweens.LocalMoveX(obj, 1f, 0f), "x");
        Watched(_tweens.Fade(sprite, 0f, 0f), "fade");
        return (obj, sprite);
    }

    [Fact]
    public void Killing_a_target_stops_its_tweens_where_they_are_and_spares_the_rest()
    {
        var a = ObjectAt(0f);
        var b = ObjectAt(0f);
        Watched(_tweens.LocalMoveX(a, 1f, 1f), "a x");
        Watched(_tweens.Scale(a, 2f, 1f), "a scale");
        var other = Watched(_tweens.LocalMoveX(b, 1f, 1f), "b x");
        _tweens.RunFrames(10);
        var stoppedAt = a.LocalPosition.X;

        // Kill returns the number of tweens it stopped. Asking again below gives 0, as nothing is
        // left on that target.
        Assert.Equal(2, _tweens.Kill(a));
        _tweens.RunFrames(10);

        Assert.Equal(stoppedAt, a.LocalPosition.X);
        Assert.Empty(_callbacks);
        Assert.True(other.IsActive);
        Assert.Equal(1, _tweens.ActiveCount);
        Assert.Equal(0, _tweens.Kill(a));
    }

    /// <summary>
    /// One play is 0.5 s, or 30 frames. A finite tween lands where its last play would end, so two
    /// Yoyo plays return to 0.25. An endless one has no last play and lands at the end of the
    /// current one: after 10 frames that is the first play, ending at 1, and after 40 frames the
    /// second, ending back at 0.25.
    /// </summary>
    [Theory]
    [InlineData(1, LoopType.Restart, 10, 1f)]
    [InlineData(3, LoopType.Restart, 40, 1f)]
    [InlineData(3, LoopType.Yoyo, 10, 1f)]
    [InlineData(2, LoopType.Yoyo, 10, 0.25f)]
    [InlineData(-1, LoopType.Restart, 40, 1f)]
    [InlineData(-1, LoopType.Yoyo, 10, 1f)]
    [InlineData(-1, LoopType.Yoyo, 40, 0.25f)]
    public void A_completing_kill_lands_on_the_end_and_runs_on_complete_once(int loops, LoopType type, int framesFirst, float expected)
    {
        var obj = ObjectAt(0.25f);
        var tween = Watched(_tweens.LocalMoveX(obj, 1f, 0.5f).SetLoops(loops, type), "x");
        _tweens.RunFrames(framesFirst);
        // In the 40-frame rows a step callback has already run at the end of the first play.
        // Clearing the log leaves only what the kill itself causes.
        _callbacks.Clear();

        Assert.Equal(1, _tweens.Kill(obj, complete: true));

        Assert.Equal(expected, obj.LocalPosition.X);
        Assert.Equal(new[] { "x complete" }, _callbacks);
        Assert.False(tween.IsActive);
        // Two more play lengths, to show that the killed tween neither resumes nor completes a
        // second time.
        _tweens.RunFrames(60);
        Assert.Single(_callbacks);
    }

    [Fact]
    public void A_completing_kill_during_the_delay_still_lands_on_the_end()
    {
        var obj = ObjectAt(0f);
        var tween = _tweens.LocalMove(obj, new Vector3(1f, 2f, 3f), 1f).SetDelay(5f);
        // Only 0.05 s of the 5 s delay has passed, so the tween has not yet read a start value.
        // Completion must work without one.
        _tweens.RunFrames(3);
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(1f, 2f, 3f), obj.LocalPosition);
    }

    [Fact]
    public void A_completing_kill_leaves_the_newest_tween_of_a_property_standing()
    {
        var obj = ObjectAt(0f);
        _tweens.LocalMoveX(obj, 5f, 1f);
        _tweens.LocalMoveX(obj, 9f, 1f);
        // Both tweens drive X and both are completed, but the value left behind must be the 9 of
        // the one started last, not the 5 of the older one.
        Assert.Equal(2, _tweens.Kill(obj, complete: true));
        Assert.Equal(9f, obj.LocalPosition.X);
    }

    [Fact]
    public void A_completing_kill_inside_an_on_complete_finishes_both_targets_and_each_tween_once()
    {
        var a = ObjectAt(0f);
        var b = ObjectAt(0f);
        // This replaces the completion callback set by Watched, which is why it logs the name
        // itself. The log would otherwise hold that entry twice.
        Watched(_tweens.LocalMoveX(a, 1f, 1f), "a x").OnComplete(() =>
        {
            _callbacks.Add("a x complete");
            // The nested kill runs while the outer one is still working through the tweens of a.
            // Each call must count only its own target's tweens, so both return 2.
            Assert.Equal(2, _tweens.Kill(b, complete: true));
        });
        Watched(_tweens.LocalMoveY(a, 2f, 1f), "a y");
        Watched(_tweens.LocalMoveX(b, 3f, 1f), "b x");
        Watched(_tweens.LocalMoveY(b, 4f, 1f), "b y");
        _tweens.RunFrames(3);

        Assert.Equal(2, _tweens.Kill(a, complete: true));

        // The nested kill finishes both tweens of b before the outer one moves on to the second
        // tween of a.
        Assert.Equal(new[] { "a x complete", "b x complete", "b y complete", "a y complete" }, _callbacks);
        Assert.Equal(new Vector3(1f, 2f, 0f), a.LocalPosition);
        Assert.Equal(new Vector3(3f, 4f, 0f), b.LocalPosition);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Fact]
    public void A_component_is_a_target_of_its_own()
    {
        var obj = ObjectAt(0f);
        var sprite = obj.AddComponent<SpriteRenderer>();
        _tweens.LocalMoveX(obj, 1f, 1f);
        var fade = _tweens.Fade(sprite, 0f, 1f);

        // Killing the object does not reach tweens whose target is one of its components. The fade
        // belongs to the sprite and has to be killed through it.
        Assert.Equal(1, _tweens.Kill(obj));
        Assert.True(fade.IsActive);
        Assert.Equal(1, _tweens.Kill(sprite, complete: true));
        Assert.Equal(0f, sprite.Color.A);
    }

    [Fact]
    public void Kill_target_is_silent_even_for_tweens_on_their_last_frame()
    {
        var (obj, sprite) = ObjectWithTweensDueNow();

        _tweens.KillTarget(obj);
        _tweens.KillTarget(sprite);
        // A target that never had a tween is accepted and changes nothing.
        _tweens.KillTarget(new object());
        _tweens.Update(Frame);

        Assert.Empty(_callbacks);
        Assert.Equal(0f, obj.LocalPosition.X);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Fact]
    public void Kill_all_stops_everything_silently()
    {
        var handles = new List<Tween>();
        for (int i = 0; i < 5; i++) handles.Add(Watched(_tweens.LocalMoveY(ObjectAt(i), 1f, 0f), $"{i}"));
        _tweens.KillAll();
        _tweens.Update(Frame);
        Assert.Empty(_callbacks);
        Assert.Equal(0, _tweens.ActiveCount);
        Assert.All(handles, h => Assert.False(h.IsActive));
    }

    [Fact]
    public void Tweens_on_a_destroyed_object_are_dropped_silently_on_the_next_update()
    {
        var (obj, sprite) = ObjectWithTweensDueNow();
        var survivor = ObjectAt(0f);
        _tweens.LocalMoveX(survivor, 1f, 0f);

        MarkDestroyed(obj);
        // Setting the flag does not inform the manager, so all three tweens still count until the
        // next update finds the destroyed object.
        Assert.Equal(3, _tweens.ActiveCount);
        _tweens.Update(Frame);

        Assert.Empty(_callbacks);
        Assert.Equal(0f, obj.LocalPosition.X);
        // The fade would have brought alpha to 0 in that update. An unchanged colour shows that a
        // component's tween is dropped along with the object it sits on.
        Assert.Equal(Color4.White, sprite.Color);
        Assert.Equal(1f, survivor.LocalPosition.X);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Fact]
    public void Destroying_an_object_in_the_runtime_kills_its_tweens_and_its_components_tweens_silently()
    {
        using var game = new GameHarness();
        var runtime = game.Runtime;
        var obj = new SceneObject("doomed");
        var sprite = obj.AddComponent<SpriteRenderer>();
        runtime.Add(obj);
        var tweens = runtime.Tweens;
        tweens.LocalMoveX(obj, 1f, 0.5f).OnComplete(() => _callbacks.Add("move"));
        tweens.Fade(sprite, 0f, 0.5f).SetLoops(-1).OnStepComplete(() => _callbacks.Add("fade"));

        runtime.Destroy(obj);
        game.Step(60);

        Assert.True(obj.IsDestroyed);
        Assert.Equal(0, tweens.ActiveCount);
        Assert.Empty(_callbacks);
    }

    /// <summary>
    /// Plays random starts, kills and updates against a model: running holds the expected tweens
    /// per object, and blinking the zero-length ones waiting for an update. The total is checked
    /// after every step, so a miscount shows up at once. The fixed seed makes a failure repeatable.
    /// </summary>
    [Fact]
    public void Kill_counts_stay_right_through_slot_reuse_and_compaction()
    {
        var random = new Random(7);
        var objects = new SceneObject[6];
        for (int i = 0; i < objects.Length; i++) objects[i] = ObjectAt(i);
        var running = new int[objects.Length];
        var blinker = ObjectAt(0f);
        int blinking = 0;

        for (int step = 0; step < 3000; step++)
        {
            int which = random.Next(objects.Length);
            switch (random.Next(5))
            {
                case 0:
                case 1:
                    // Cannot finish by itself here: even if all 3000 steps were updates, only 50 s
                    // would pass. Only a kill lowers the count for this object.
                    _tweens.LocalMoveY(objects[which], 1f, 100f);
                    running[which]++;
                    break;
                case 2:
                    Assert.Equal(running[which], _tweens.Kill(objects[which], complete: random.Next(2) == 0));
                    running[which] = 0;
                    break;
                case 3:
                    // Finishes on the next update and so frees its place among the long tweens. It
                    // uses an object of its own, which keeps it out of the counts that Kill
                    // returns.
                    _tweens.LocalMoveX(blinker, 1f, 0f);
                    blinking++;
                    break;
                case 4:
                    _tweens.Update(Frame);
                    blinking = 0;
                    break;
            }
            Assert.Equal(running.Sum() + blinking, _tweens.ActiveCount);
        }
    }
}
