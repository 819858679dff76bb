using System.Numerics;
using System.Text.Json;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Physics;
using Gloop.Engine.UI;
using Gloop.Tests.Harness;
using Gloop.Run;

namespace Gloop.Tests.Monkey;

/// <summary>
/// Plays a game as a child with many hands would: fingers land on controls and things or anywhere,
/// drag things onto other things, lift, get cancelled, all at once or out of order; Esc, the right
/// button and lost focus come in between. After every frame it checks what must always hold, and
/// stops at the first break with the events that led to it.
/// </summary>
public sealed class Monkey
{
    private const int RecentKept = 16;
    private const int SettingsCheckEvery = 1000;

    private readonly GameHarness _game;
    private readonly Random _random;
    private readonly InputFrame _frame = new();
    private readonly List<(int Id, Vector2 At)> _fingers = new();
    private readonly List<Vector2> _controls = new();
    private readonly List<Vector2> _things = new();
    private readonly List<Vector2> _draggables = new();
    private readonly HashSet<string> _capturePaths = new();
    private readonly Queue<string> _recent = new();
    private string _targetsFrom = "";
    private int _targetsAge;
    private bool _rightHeld;
    private int _gatePasses;
    private int _slimesRemoved;

    public Monkey(GameHarness game, int seed)
    {
        _game = game;
        _random = new Random(seed);
        // Counted as they are logged: a long run logs more lines than the log keeps in memory.
        game.Log.AddSink(line =>
        {
            if (line.StartsWith("Grown-ups' gate asks", StringComparison.Ordinal)) GateAsked++;
            else if (line == "Grown-ups' gate passed") _gatePasses++;
            else if (line.StartsWith("Shelf: removed slime", StringComparison.Ordinal)) _slimesRemoved++;
        });
    }

    /// <summary>Times the grown-ups' gate came up: a monkey that never meets it says nothing about it.</summary>
    public long GateAsked { get; private set; }

    public long Events { get; private set; }
    public long Frames { get; private set; }

    /// <summary>Frames in which a finger held something: a monkey that never holds anything tests little.</summary>
    public long HeldFrames { get; private set; }
    public HashSet<string> ScenesSeen { get; } = new();

    public void Play(long events)
    {
        while (Events < events) Act();
        LiftEveryFinger();
        _game.Wait(1f);
        CheckSettingsReadable();
        CheckNothingHeld();
    }

    private void Act()
    {
        RefreshTargets();
        int roll = _random.Next(100);
        switch (roll)
        {
            case < 12: Press(Target()); break;
            case < 38: MoveOne(); break;
            case < 44: Rest(1); break;
            case < 58: Lift(TouchPhase.Ended); break;
            case < 61: Lift(TouchPhase.Canceled); break;
            case < 62: LoseFocus(); break;
            case < 63: Back(); break;
            case < 66: ToggleRightButton(); break;
            case < 72: OutOfOrder(); break;
            case < 82: Rest(1 + _random.Next(40)); break;
            default: Drag(); break;
        }
    }

    // ---- events ----

    private void Press(Vector2 at)
    {
        if (_fingers.Count == InputFrame.MaxTouches) return;
        int id = 0;
        while (_fingers.Exists(f => f.Id == id)) id++;
        Frame($"press {id}", (id, at, TouchPhase.Began));
    }

    private void MoveOne()
    {
        if (_fingers.Count == 0)
        {
            Rest(1);
            return;
        }
        var (id, at) = _fingers[_random.Next(_fingers.Count)];
        var to = _random.Next(3) == 0 ? Target() : Clamp(at + Jitter(60f));
        Frame($"move {id}", (id, to, TouchPhase.Moved));
    }

    private void Lift(TouchPhase phase)
    {
        if (_fingers.Count == 0)
        {
            Rest(1);
            return;
        }
        var (id, at) = _fingers[_random.Next(_fingers.Count)];
        Frame($"{phase} {id}", (id, at, phase));
    }

    /// <summary>The window loses focus: the host cancels every finger in one frame.</summary>
    private void LoseFocus()
    {
        Events++;
        _frame.Clear();
        foreach (var (id, at) in _fingers) _frame.AddTouch(new Touch(id, at, TouchPhase.Canceled));
        _frame.SecondaryButton = false;
        _rightHeld = false;
        Step("focus lost");
    }

    private void Back()
    {
        Events++;
        BuildFrame();
        _frame.BackPressed = true;
        Step("Esc");
    }

    private void ToggleRightButton()
    {
        _rightHeld = !_rightHeld;
        Rest(1);
    }

    /// <summary>What no well-behaved host sends, but a broken one or a race might.</summary>
    private void OutOfOrder()
    {
        int kind = _random.Next(4);
        if (kind == 0 && _fingers.Count > 0)
        {
            // The same id begins again without having ended.
            var (id, _) = _fingers[_random.Next(_fingers.Count)];
            Frame($"begins again {id}", (id, Target(), TouchPhase.Began));
            return;
        }
        if (kind == 1 && _fingers.Count > 0)
        {
            // A finger that is down is missing from the frame.
            Events++;
            var skipped = _fingers[_random.Next(_fingers.Count)].Id;
            _frame.Clear();
            foreach (var (id, at) in _fingers)
                if (id != skipped) _frame.AddTouch(new Touch(id, at, TouchPhase.Stationary));
            _frame.SecondaryButton = _rightHeld;
            Step($"missing {skipped}");
            return;
        }
        // A finger nobody put down moves, rests, ends or is cancelled.
        int ghost = 0;
        while (_fingers.Exists(f => f.Id == ghost)) ghost++;
        if (ghost >= InputFrame.MaxTouches) return;
        var phase = (TouchPhase)(1 + _random.Next(4));
        Frame($"ghost {ghost} {phase}", (ghost, Target(), phase));
    }

    /// <summary>Picks something up and carries it onto something else, as a child finishing a step would.</summary>
    private void Drag()
    {
        if (_draggables.Count == 0 || _fingers.Count == InputFrame.MaxTouches)
        {
            Press(Target());
            return;
        }
        var from = _draggables[_random.Next(_draggables.Count)];
        var to = _things.Count > 0 ? _things[_random.Next(_things.Count)] : Target();
        int id = 0;
        while (_fingers.Exists(f => f.Id == id)) id++;
        Frame($"drag {id}", (id, from, TouchPhase.Began));
        int steps = 3 + _random.Next(10);
        for (int i = 1; i <= steps && _fingers.Exists(f => f.Id == id); i++)
            Frame($"drag {id} on", (id, Vector2.Lerp(from, to, i / (float)steps), TouchPhase.Moved));
        // Now and then the finger stays down on what it carried, and the next hands join in.
        if (_fingers.Exists(f => f.Id == id) && _random.Next(3) > 0) Frame($"drop {id}", (id, to, TouchPhase.Ended));
    }

    private void Rest(int frames)
    {
        Events++;
        for (int i = 0; i < frames; i++)
        {
            BuildFrame();
            Step(frames == 1 ? "rest" : $"rest {frames}");
        }
    }

    private void LiftEveryFinger()
    {
        _frame.Clear();
        foreach (var (id, at) in _fingers) _frame.AddTouch(new Touch(id, at, TouchPhase.Ended));
        Step("lift all");
    }

    // ---- frames ----

    /// <summary>One frame in which one finger does something and every other finger down rests.</summary>
    private void Frame(string what, (int Id, Vector2 At, TouchPhase Phase) change)
    {
        Events++;
        _frame.Clear();
        // The mouse's host lists the moving finger first and its pins after; a touch screen keeps the
        // order the fingers came down in. Both orders come up.
        bool first = _random.Next(2) == 0;
        if (first) _frame.AddTouch(new Touch(change.Id, change.At, change.Phase));
        foreach (var (id, at) in _fingers)
            if (id != change.Id) _frame.AddTouch(new Touch(id, at, TouchPhase.Stationary));
        if (!first) _frame.AddTouch(new Touch(change.Id, change.At, change.Phase));
        _frame.SecondaryButton = _rightHeld;
        Step(what);
    }

    private void BuildFrame()
    {
        _frame.Clear();
        foreach (var (id, at) in _fingers) _frame.AddTouch(new Touch(id, at, TouchPhase.Stationary));
        _frame.SecondaryButton = _rightHeld;
    }

    private void Step(string what)
    {
        Remember(what);
        int capturesBefore = _game.Platform.Captures.Count;
        _game.Step(_frame);
        Frames++;
        ScenesSeen.Add(_game.Scene);
        FollowFingers();
        Check(capturesBefore);
        if (Events % SettingsCheckEvery == 0) CheckSettingsReadable();
    }

    /// <summary>The fingers down after this frame, as a host would keep them.</summary>
    private void FollowFingers()
    {
        for (int i = 0; i < _frame.TouchCount; i++)
        {
            var t = _frame[i];
            int index = _fingers.FindIndex(f => f.Id == t.FingerId);
            bool down = t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
            // A ghost that rests or moves is not a finger the monkey put down; it stays out of the list.
            if (index >= 0 && !down) _fingers.RemoveAt(index);
            else if (index >= 0) _fingers[index] = (t.FingerId, t.Position);
            else if (t.Phase == TouchPhase.Began) _fingers.Add((t.FingerId, t.Position));
        }
    }

    // ---- invariants ----

    private void Check(int capturesBefore)
    {
        var runtime = _game.Runtime;
        if (runtime.FaultCount > 0)
            Fail("the game reported a fault: " + _game.Log.Lines.LastOrDefault(l => l.StartsWith("Error in", StringComparison.Ordinal)));
        CheckTransforms(runtime.PersistentRoot);
        CheckTransforms(runtime.SceneRoot);

        var held = HeldItems.In(runtime);
        if (held.Count > 0) HeldFrames++;
        foreach (var (item, finger) in held)
            if (!_fingers.Exists(f => f.Id == finger))
                Fail($"{item.PathName} is held by finger {finger}, which is not down");

        // Random hands never get past the grown-ups' gate, so nothing leaves the game and no slime is taken off.
        if (_gatePasses > 0) Fail("random input passed the grown-ups' gate");
        if (_game.Platform.OpenedUrls.Count > 0) Fail($"random input opened {_game.Platform.OpenedUrls[0]}");
        if (_slimesRemoved > 0) Fail("random input took a slime off the shelf");

        var captures = _game.Platform.Captures;
        if (captures.Count - capturesBefore > 1) Fail($"{captures.Count - capturesBefore} screenshots asked for in one frame");
        for (int i = capturesBefore; i < captures.Count; i++)
            if (!_capturePaths.Add(captures[i].Path)) Fail($"screenshot {captures[i].Path} asked for twice");
    }

    private void CheckTransforms(SceneObject node)
    {
        var p = node.LocalPosition;
        var s = node.LocalScale;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(node.LocalRotation)
            || !float.IsFinite(s.X) || !float.IsFinite(s.Y) || !float.IsFinite(s.Z))
            Fail($"{node.PathName} has a transform that is not finite: position {p}, rotation {node.LocalRotation}, scale {s}");
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CheckTransforms(children[i]);
    }

    private void CheckNothingHeld()
    {
        foreach (var (item, finger) in HeldItems.In(_game.Runtime))
            Fail($"{item.PathName} is still held by finger {finger} after every finger lifted");
    }

    private void CheckSettingsReadable()
    {
        var path = Path.Combine(_game.DataDir, "settings.json");
        if (!File.Exists(path)) return;
        try
        {
            using var _ = JsonDocument.Parse(File.ReadAllBytes(path));
        }
        catch (JsonException e)
        {
            Fail($"settings.json cannot be read: {e.Message}");
        }
    }

    private void Fail(string what) =>
        throw new MonkeyFailure($"after {Events} events ({Frames} frames) in {_game.Scene}: {what}\nlast events:\n  {string.Join("\n  ", _recent)}");

    private void Remember(string what)
    {
        _recent.Enqueue($"{what} in {_game.Scene}");
        if (_recent.Count > RecentKept) _recent.Dequeue();
    }

    // ---- where fingers go ----

    /// <summary>Controls and things are found again after a screen change and every so often, as they appear and go.</summary>
    private void RefreshTargets()
    {
        if (_game.Scene == _targetsFrom && ++_targetsAge < 50) return;
        _targetsFrom = _game.Scene;
        _targetsAge = 0;
        _controls.Clear();
        _things.Clear();
        _draggables.Clear();
        Collect(_game.Runtime.SceneRoot);
        Collect(_game.Runtime.PersistentRoot);
    }

    private void Collect(SceneObject node)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        if (node.GetComponent<Button>() is { Interactable: true } && node.GetComponent<RectTransform>() is { } rect)
            _controls.Add(GameHarness.CanvasToScreen(rect.CanvasBounds.Center));
        var world = GameHarness.WorldToScreen(new Vector2(node.Position.X, node.Position.Y));
        if (node.GetComponent<BoxCollider2D>() is { Enabled: true }) _things.Add(world);
        // What may be picked up now comes up more often than what is waiting for its turn.
        if (node.GetComponent<DefaultInfo>() is { } info)
        {
            _draggables.Add(world);
            if (info.IsTouchAble) _draggables.Add(world);
        }
        foreach (var child in node.Children) Collect(child);
    }

    private Vector2 Target()
    {
        // Controls take the monkey away from the screen, so they come up less than the things on it.
        int roll = _random.Next(10);
        if (roll < 1 && _controls.Count > 0) return Near(_controls[_random.Next(_controls.Count)]);
        if (roll < 5 && _things.Count > 0) return Near(_things[_random.Next(_things.Count)]);
        if (roll < 8 && _draggables.Count > 0) return Near(_draggables[_random.Next(_draggables.Count)]);
        // Now and then beyond the view's edge, where a window's pointer can also be.
        return new Vector2(_random.Next(-20, 740), _random.Next(-20, 1100));
    }

    private Vector2 Near(Vector2 p) => p + Jitter(12f);

    private Vector2 Jitter(float size) => new((float)(_random.NextDouble() * 2 - 1) * size, (float)(_random.NextDouble() * 2 - 1) * size);

    private static Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, new Vector2(-20, -20), new Vector2(740, 1100));
}

/// <summary>An invariant the monkey found broken.</summary>
public sealed class MonkeyFailure(string message) : Exception(message);
