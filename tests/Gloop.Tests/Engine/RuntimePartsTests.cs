/*
 * Checks how the runtime treats the parts attached to it: their order in a frame, the news they
 * get of removals and scene switches, and the refusal of missing or doubled ones. The small parts
 * and behaviours here write to one list handed to them by the test, so a single comparison shows
 * the order across parts and behaviours alike. Objects wake in their first frame and update from
 * the second, so the tests step once before they look at updates.
 */
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Gloop.Tests.Harness;
using Xunit;

namespace Gloop.Tests.Engine;

public class RuntimePartsTests
{
    /// <summary>
    /// Step by stage alone says nothing about ties, so two subclasses share the Motion stage. The
    /// interface method is implemented explicitly because a C# class can't have an ordinary member
    /// with its own name.
    /// </summary>
    private abstract class Step(FrameStage stage, string name, List<string> log) : IFrameStep
    {
        public FrameStage Stage => stage;
        void IFrameStep.Step(float deltaTime) => log.Add(name);
    }

    // One type for each: a runtime holds one part of each type.
    private sealed class Early(List<string> log) : Step(FrameStage.Pointer, "early", log);
    private sealed class FirstMotion(List<string> log) : Step(FrameStage.Motion, "first motion", log);
    private sealed class SecondMotion(List<string> log) : Step(FrameStage.Motion, "second motion", log);
    private sealed class Late(List<string> log) : Step(FrameStage.Effects, "late", log);

    private sealed class Watcher(List<string> log) : IRemovalListener, ISceneSwitchListener
    {
        /// <summary>
        /// The entry is built from the argument's ToString, so the test can tell an object from a
        /// component by its text.
        /// </summary>
        public void OnRemoved(object objectOrComponent) => log.Add("removed " + objectOrComponent);
        public void OnSceneSwitched() => log.Add("switched");
    }

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Settable, so that a test can put in the list its parts write to; left alone, the
        /// recorder keeps a list of its own.
        /// </summary>
        public List<string> Log = new();
        public override void Update() => Log.Add("behaviour");
    }

    private sealed class Mover : Behaviour
    {
        public override void Update()
        {
            // FrameCount is 1 during the second frame, the first in which this behaviour updates,
            // so the tween is started once and not again on later updates.
            if (Runtime.FrameCount == 1) Runtime.Tweens.LocalMoveX(SceneObject, 1f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void Parts_run_by_stage_around_the_behaviours_and_in_attach_order_within_a_stage()
    {
        using var game = new GameHarness();
        var log = new List<string>();
        // Attached out of stage order on purpose: Late goes first and Early third, so the expected
        // list can't come from attach order alone. The two motion parts keep their order.
        game.Runtime.Attach(new Late(log));
        game.Runtime.Attach(new FirstMotion(log));
        game.Runtime.Attach(new Early(log));
        game.Runtime.Attach(new SecondMotion(log));
        var obj = new SceneObject("recorder");
        obj.AddComponent(new Recorder { Log = log });
        game.Runtime.Add(obj);
        game.Step();
        // Drops the entries of the first frame, in which the recorder wakes but does not update
        // yet.
        log.Clear();

        game.Step();

        Assert.Equal(["early", "behaviour", "first motion", "second motion", "late"], log);
    }

    [Fact]
    public void A_tween_a_behaviour_starts_moves_in_the_same_frame()
    {
        using var game = new GameHarness();
        var obj = new SceneObject("mover");
        obj.AddComponent<Mover>();
        game.Runtime.Add(obj);
        game.Step(2);

        // The linear tween covers 1 unit in 1 s, so one frame of motion equals the frame's length.
        // A tween that waited for the next frame would leave X at 0 here.
        Assert.Equal(Runtime.FixedDeltaTime, obj.LocalPosition.X, 5);
    }

    [Fact]
    public void Listeners_hear_of_each_removed_object_and_component_and_of_the_scene_switch()
    {
        using var game = new GameHarness().Start();
        var log = new List<string>();
        game.Runtime.Attach(new Watcher(log));
        var obj = new SceneObject("gone");
        var recorder = obj.AddComponent<Recorder>();
        game.Runtime.Add(obj);
        game.Step();

        game.Runtime.Destroy(obj);
        game.Step();

        // The object is reported before its component. The filter leaves out whatever else may
        // have been written to the log.
        Assert.Equal(["removed gone", "removed " + recorder], log.Where(l => l.Contains("gone") || l.Contains(nameof(Recorder))));
        log.Clear();
        game.Runtime.LoadScene(game.Scene);
        game.Step();
        Assert.Contains("switched", log);
        // Compares the switch with the last removal, not the first, so the whole old scene must be
        // gone before listeners hear of the switch.
        Assert.True(log.IndexOf("switched") > log.FindLastIndex(l => l.StartsWith("removed", StringComparison.Ordinal)), string.Join(", ", log));
    }

    [Fact]
    public void A_missing_or_doubled_part_is_refused_by_name()
    {
        using var game = new GameHarness();

        var missing = Assert.Throws<InvalidOperationException>(() => game.Runtime.Part<Watcher>());
        Assert.Contains(nameof(Watcher), missing.Message, StringComparison.Ordinal);
        // The runtime already holds a TweenManager, so a second one is refused; the message has to
        // name the type.
        var doubled = Assert.Throws<InvalidOperationException>(() => game.Runtime.Attach(new TweenManager()));
        Assert.Contains(nameof(TweenManager), doubled.Message, StringComparison.Ordinal);
    }
}
