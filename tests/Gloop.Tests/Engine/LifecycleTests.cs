/*
 * Pins down when the engine calls a behaviour's Awake, Start, Update and OnDestroy, and what
 * becomes of tweens, faults and posted work around those calls. The usual test hangs a Probe on a
 * SceneObject, adds it to the harness's runtime, moves the clock with Step or Wait, then reads
 * Probe.Log for the order of calls. That log is static and shared by the probes, so the
 * constructor empties it before a test begins. Thrower serves where a behaviour has to fail, and
 * the last test drives the executor with no scene object at all.
 */
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Gloop.Tests.Harness;
using Xunit;

namespace Gloop.Tests.Engine;

public class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static so that a test can read the calls of several probes in one sequence; the tag in
        /// front of each entry tells them apart.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Tag = "";
        public override void Awake() => Log.Add(Tag + ":awake");
        public override void Start() => Log.Add(Tag + ":start");
        public override void Update() => Log.Add(Tag + ":update");
        public override void OnDestroy() => Log.Add(Tag + ":destroy");
    }

    /// <summary>
    /// The active flag is set before the object reaches the runtime, so an inactive object has had
    /// no active frame when it is added.
    /// </summary>
    private static SceneObject Make(string tag, bool active = true)
    {
        var obj = new SceneObject(tag);
        obj.AddComponent(new Probe { Tag = tag });
        obj.SetActive(active);
        return obj;
    }

    /// <summary>
    /// xUnit builds a new instance for each test and runs the tests of one class one after another,
    /// so clearing here keeps entries of an earlier test out.
    /// </summary>
    public LifecycleTests() => Probe.Log.Clear();

    [Fact]
    public void Awake_comes_at_the_end_of_the_frame_and_start_before_the_first_update()
    {
        using var game = new GameHarness();
        game.Runtime.Add(Make("a"));
        Assert.Empty(Probe.Log);
        game.Step();
        Assert.Equal(new[] { "a:awake" }, Probe.Log);
        // Three frames in all: the first gives awake alone, the second start and update, the third
        // update alone.
        game.Step(2);
        Assert.Equal(new[] { "a:awake", "a:start", "a:update", "a:update" }, Probe.Log);
    }

    [Fact]
    public void An_object_added_and_destroyed_in_one_frame_never_appears()
    {
        using var game = new GameHarness();
        var obj = Make("gone");
        game.Runtime.Add(obj);
        // Destroyed before any Step, so the object has not reached the end of a frame, where Awake
        // would come. Not even OnDestroy is logged.
        game.Runtime.Destroy(obj);
        game.Step(3);
        Assert.Empty(Probe.Log);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated()
    {
        using var game = new GameHarness();
        var obj = Make("late", active: false);
        game.Runtime.Add(obj);
        game.Step(3);
        Assert.Empty(Probe.Log);
        // The three frames spent inactive count for nothing: after activation the order is the
        // usual one, awake in the first frame, start and update in the second.
        obj.SetActive(true);
        game.Step(2);
        Assert.Equal(new[] { "late:awake", "late:start", "late:update" }, Probe.Log);
    }

    [Fact]
    public void A_delayed_destroy_removes_the_object_after_its_time_and_calls_on_destroy()
    {
        using var game = new GameHarness();
        var obj = Make("timed");
        game.Runtime.Add(obj);
        game.Step();
        game.Runtime.Destroy(obj, 1f);
        // The two waits add up to 1.1 s and straddle the delay of 1 s, so neither check depends on
        // the exact frame of the removal.
        game.Wait(0.9f);
        Assert.False(obj.IsDestroyed);
        game.Wait(0.2f);
        Assert.True(obj.IsDestroyed);
        Assert.Equal("timed:destroy", Probe.Log.Last());
        Assert.Null(obj.Parent);
    }

    [Fact]
    public void A_destroyed_objects_tweens_die_with_it_and_call_nothing()
    {
        using var game = new GameHarness();
        var obj = Make("moving");
        game.Runtime.Add(obj);
        bool called = false;
        game.Runtime.Tweens.LocalMoveX(obj, 5f, 1f).OnComplete(() => called = true);
        // Ten frames end well inside the tween's one second, so the destroy meets it half way; the
        // 2 s wait then passes the time at which OnComplete would have been called.
        game.Step(10);
        game.Runtime.Destroy(obj);
        game.Wait(2f);
        Assert.False(called);
        Assert.Equal(0, game.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_load_and_the_rest_go()
    {
        using var game = new GameHarness().Start();
        var keep = Make("keep");
        var lose = Make("lose");
        game.Runtime.Add(keep);
        game.Runtime.Add(lose);
        game.Step();
        // Must come before LoadScene: being under the persistent root is what spares this object,
        // while the other one, added in the same way, goes with the old scene.
        game.Runtime.MoveToPersistentRoot(keep);
        game.Runtime.LoadScene("LoadingScene");
        game.Step();
        Assert.False(keep.IsDestroyed);
        Assert.True(lose.IsDestroyed);
        Assert.Contains("lose:destroy", Probe.Log);
        Assert.DoesNotContain("keep:destroy", Probe.Log);
    }

    [Fact]
    public void A_fault_in_a_behaviour_is_logged_and_the_frame_goes_on()
    {
        using var game = new GameHarness();
        var obj = new SceneObject("faulty");
        obj.AddComponent(new Thrower());
        game.Runtime.Add(obj);
        game.Runtime.Add(Make("after"));
        game.Step(3);
        // Thrower fails in each Update it gets, so the count depends on the number of frames; the
        // test asks for at least one fault.
        Assert.True(game.Runtime.FaultCount >= 1);
        Assert.Contains("after:update", Probe.Log);
        Assert.Contains(game.Log.Lines, l => l.Contains("Thrower") && l.Contains("boom"));
    }

    [Fact]
    public async Task Posted_work_runs_on_the_next_frame_in_order_and_a_failing_action_spares_the_rest()
    {
        using var game = new GameHarness();
        var ran = new List<int>();
        var worker = Task.Run(() =>
        {
            game.Runtime.Executor.Post(() => ran.Add(1));
            game.Runtime.Executor.Post(() => throw new InvalidOperationException("posted boom"));
            game.Runtime.Executor.Post(() => ran.Add(3));
        });
        // Waiting for the worker makes sure that all three posts are queued before the list is
        // checked. It is still empty then, because posted work waits for a frame.
        await worker;
        Assert.Empty(ran);
        game.Step();
        Assert.Equal(new[] { 1, 3 }, ran);
        // The exception from the second post is counted as a fault and does not reach Step's
        // caller, which is why 3 still follows 1.
        Assert.Equal(1, game.Runtime.FaultCount);
    }

    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}
