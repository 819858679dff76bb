/*
 * Drives StructureQueue without a runtime and checks what a commit does, and in which order. Each
 * test builds small objects carrying a Recorder, queues arrivals, destroys or scene switches, and
 * then calls Commit. The queue's callbacks and the recorders write to one shared log, so the order
 * of its lines is the order of events. xUnit creates a new instance of the class for each test
 * case, so log, queue and root start fresh.
 */
using Gloop.Engine.Core;
using Xunit;

namespace Gloop.Tests.Engine;

/// <summary>The queue on its own: objects outside any runtime, a log of what each commit did.</summary>
public class StructureQueueTests
{
    private readonly List<string> _log = new();
    private readonly StructureQueue _queue;
    private readonly SceneObject _root = new("root");

    /// <summary>
    /// The fault line carries both the place and the exception's message, and the tween callback is
    /// logged by target, so tests can tell which object or component it was called for.
    /// </summary>
    public StructureQueueTests() =>
        _queue = new StructureQueue((where, e) => _log.Add($"fault {where}: {e.Message}"), target => _log.Add($"tweens of {Name(target)}"));

    /// <summary>
    /// Writes its log line before it runs the hook or throws, so a call that fails still leaves a
    /// trace. ThrowIn is compared with the method's name, and null means no throw.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Log = null!;
        public string? ThrowIn;
        public Action? OnAwake;

        public override void Awake()
        {
            Log.Add(SceneObject.Name + " awake");
            OnAwake?.Invoke();
            if (ThrowIn == nameof(Awake)) throw new InvalidOperationException("awake boom");
        }

        public override void OnDestroy()
        {
            Log.Add(SceneObject.Name + " destroy");
            if (ThrowIn == nameof(OnDestroy)) throw new InvalidOperationException("destroy boom");
        }
    }

    /// <summary>
    /// The queue passes components as well as objects to the tween callback. A component is named
    /// by its type, which is why "tweens of Recorder" appears in the log.
    /// </summary>
    private static string Name(object target) => target is SceneObject o ? o.Name : target.GetType().Name;

    /// <summary>
    /// Only builds the object and hangs it under the parent or the root. The test must still call
    /// Arrive, or no commit will wake it.
    /// </summary>
    private SceneObject Make(string name, SceneObject? parent = null, string? throwIn = null)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new Recorder { Log = _log, ThrowIn = throwIn });
        obj.SetParent(parent ?? _root);
        return obj;
    }

    private void Commit(float now = 0f) =>
        _queue.Commit(now, name => _log.Add($"switch to {name}"));

    [Fact]
    public void A_commit_removes_first_then_switches_the_scene_then_wakes_what_arrived()
    {
        var old = Make("old");
        _queue.Arrive(old);
        Commit();
        _log.Clear();

        var fresh = Make("fresh");
        _queue.Arrive(fresh);
        // Queued after the arrival on purpose: the log below must show the removal first, so the
        // order comes from the commit and not from the calls.
        _queue.Destroy(old);
        _queue.SwitchScene("first");
        // Two switches in one frame: only the last one asked for is carried out.
        _queue.SwitchScene("second");
        // Queueing alone has no effect; the work waits for Commit.
        Assert.Empty(_log);
        Commit();

        Assert.Equal(new[] { "old destroy", "tweens of old", "tweens of Recorder", "switch to second", "fresh awake" }, _log);
        Assert.True(old.IsDestroyed);
        Assert.Null(old.Parent);
        _log.Clear();
        // A second commit finds nothing left, so no entry is handled twice.
        Commit();
        Assert.Empty(_log);
    }

    [Fact]
    public void An_object_added_and_destroyed_in_one_frame_never_wakes_and_its_children_go_with_it()
    {
        var parent = Make("parent");
        var child = Make("child", parent);
        _queue.Arrive(parent);
        _queue.Destroy(parent);
        // The repeated destroy must not double the clean-up, which the count of one at the end
        // checks for the child.
        _queue.Destroy(parent);
        Commit();

        // OnDestroy is paired with Awake: an object that never woke gets neither call, though it
        // still ends up destroyed.
        Assert.DoesNotContain(_log, l => l.Contains("awake") || l.Contains("destroy"));
        Assert.True(child.IsDestroyed);
        Assert.Equal(1, _log.Count(l => l == "tweens of child"));
    }

    [Fact]
    public void What_Awake_adds_wakes_in_the_same_commit_and_an_inactive_object_waits()
    {
        var sleeper = Make("sleeper");
        sleeper.SetActive(false);
        var maker = Make("maker");
        var late = new SceneObject("late");
        // Runs inside the commit, while arrivals are being woken, so the queue has to accept an
        // Arrive in the middle of its own pass.
        maker.GetComponent<Recorder>()!.OnAwake = () =>
        {
            late.AddComponent(new Recorder { Log = _log });
            late.SetParent(_root);
            _queue.Arrive(late);
        };
        _queue.Arrive(sleeper);
        _queue.Arrive(maker);
        Commit();
        // The sleeper arrived first but is inactive, so it is passed over without holding up the
        // others.
        Assert.Equal(new[] { "maker awake", "late awake" }, _log);

        sleeper.SetActive(true);
        _queue.Arrive(sleeper);
        Commit();
        Assert.Equal("sleeper awake", _log.Last());
    }

    /// <summary>
    /// The second row is a hair before the due time and still counts as reached, so a small
    /// rounding error in the clock doesn't cost a frame. A hundredth of a second early is too
    /// early.
    /// </summary>
    [Theory]
    [InlineData(0.99f, false)]
    [InlineData(1f - 1e-6f, true)]
    [InlineData(1f, true)]
    [InlineData(5f, true)]
    public void A_timed_destroy_lands_at_the_first_commit_at_its_time(float now, bool gone)
    {
        var obj = Make("timed");
        _queue.Arrive(obj);
        _queue.DestroyAt(obj, 1f);
        Commit(now);
        Assert.Equal(gone, obj.IsDestroyed);
    }

    [Fact]
    public void A_timed_destroy_of_an_object_already_gone_is_dropped()
    {
        var obj = Make("twice");
        _queue.Arrive(obj);
        _queue.DestroyAt(obj, 1f);
        _queue.Destroy(obj);
        Commit(0f);
        _log.Clear();
        // The timer falls due here, but its object went at time 0. An empty log shows that neither
        // the clean-up nor a fault is repeated.
        Commit(2f);
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(nameof(Behaviour.Awake))]
    [InlineData(nameof(Behaviour.OnDestroy))]
    public void A_throw_is_reported_and_the_commit_goes_on(string throwIn)
    {
        var faulty = Make("faulty", throwIn: throwIn);
        var other = Make("other");
        // The faulty object is queued ahead of the other, so the other's lines can only appear if
        // the commit carries on past the throw.
        _queue.Arrive(faulty);
        _queue.Arrive(other);
        Commit();
        _queue.Destroy(faulty);
        _queue.Destroy(other);
        Commit();

        // Exactly one fault over both commits, whichever method throws. "faulty" comes from the
        // reported place and "boom" from the exception.
        Assert.Single(_log, l => l.StartsWith("fault ", StringComparison.Ordinal) && l.Contains("faulty") && l.Contains("boom"));
        Assert.Contains("other awake", _log);
        Assert.Contains("other destroy", _log);
        Assert.True(faulty.IsDestroyed && other.IsDestroyed);
    }
}
