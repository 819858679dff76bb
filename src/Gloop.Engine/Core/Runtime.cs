using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Threading;

namespace Gloop.Engine.Core;

/// <summary>
/// One running game: the scene tree, the clock and the frame loop. Structural changes (new copies,
/// destroys, scene loads) go through a <see cref="StructureQueue"/> committed at the end of the frame.
/// The subsystems above the scene graph (tweens, particles, the UI, the cameras) are parts attached to
/// it, which it steps and tells of removals and scene switches without knowing what they are.
/// </summary>
public sealed class Runtime
{
    public const float FixedDeltaTime = 1f / 60f;

    private readonly StructureQueue _changes;
    private readonly List<Behaviour> _leavingScratch = new();
    private readonly RuntimeParts _parts = new();
    private readonly Dictionary<Type, object> _runState = new();
    // Made once: a method group handed on every frame would be a new delegate every frame.
    private readonly Action<string, Exception> _reportFault;
    private readonly Action<Action, Exception> _reportPostedFault;
    private readonly Action<string> _switchScene;
    private SceneObject? _modal;

    public Runtime(RuntimeServices services)
    {
        Services = services;
        SceneRoot = new SceneObject("<scene>") { IsRoot = true, Runtime = this };
        PersistentRoot = new SceneObject("<persistent>") { IsRoot = true, Runtime = this };
        _reportFault = ReportFault;
        _reportPostedFault = (action, e) => ReportFault($"posted work {FaultSource.Of(action)}", e);
        _switchScene = SwitchScene;
        _changes = new StructureQueue(_reportFault, _parts.TellRemoved);
    }

    public RuntimeServices Services { get; }
    public SceneObject SceneRoot { get; }
    public SceneObject PersistentRoot { get; }
    public InputState Input { get; } = new();
    public MainThreadExecutor Executor { get; } = new();

    /// <summary>Seconds since the runtime started, advanced by the fixed step.</summary>
    public float Time { get; private set; }
    public float DeltaTime => FixedDeltaTime;
    public long FrameCount { get; private set; }

    /// <summary>The window's size in pixels; the camera maps it onto the view.</summary>
    public Vector2 ScreenSize { get; set; } = new(720, 1080);

    /// <summary>
    /// A full-screen overlay (such as a video) that alone takes input while it is set: the UI pass serves only
    /// the controls below it, and behaviours see no touches, so the game behind it cannot be played.
    /// An overlay removed without saying so (its scene was left in the frame it opened) frees the screen.
    /// </summary>
    public SceneObject? Modal
    {
        get => _modal is { IsDestroyed: false } ? _modal : null;
        set => _modal = value;
    }

    public string CurrentSceneName { get; private set; } = "";

    /// <summary>
    /// What the game carries from scene to scene during this run: one object of each type, made on
    /// first use and gone with the runtime, so two runtimes in one process never share a choice.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        if (!_runState.TryGetValue(typeof(T), out var state)) _runState[typeof(T)] = state = new T();
        return (T)state;
    }

    /// <summary>Failures caught in game code this run; the game logs them and goes on.</summary>
    public int FaultCount { get; private set; }

    public void ReportFault(string where, Exception e)
    {
        FaultCount++;
        Services.Log.Log($"Error in {where}: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>Tells every listener of an event; one that fails is reported and the others still hear it.</summary>
    public void Raise(Action? listeners, string eventName)
    {
        if (listeners == null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                ReportFault($"{eventName} listener {FaultSource.Of(listener)}", e);
            }
        }
    }

    /// <summary>
    /// Adds a subsystem that the runtime drives: each frame at its stage if it is an <see cref="IFrameStep"/>
    /// (steps of one stage in the order they were attached), and told of removals and scene switches if it
    /// listens for them. One part of each type.
    /// </summary>
    public void Attach<T>(T part) where T : class => _parts.Attach(part);

    /// <summary>The attached part of this type; throws when there is none.</summary>
    public T Part<T>() where T : class => _parts.Get<T>();

    /// <summary>Runs one fixed step in the engine's frame order.</summary>
    public void Step(InputFrame frame)
    {
        bool modal = Modal != null;
        Input.Apply(frame);
        if (Services.Log.Tracing) TraceFingersDown();
        _parts.StepBeforeBehaviours(DeltaTime);
        // Decided before the UI pass, so the touch that closes an overlay does not reach the game either.
        if (modal) Input.HideFromBehaviours();
        RunBehaviours(PersistentRoot);
        RunBehaviours(SceneRoot);
        _parts.StepAfterBehaviours(DeltaTime);
        Executor.RunPending(_reportPostedFault);
        Time += DeltaTime;
        CommitEndOfFrame();
        FrameCount++;
    }

    /// <summary>For a driver of the window: the game has seen the finger come down, so it may let go.</summary>
    private void TraceFingersDown()
    {
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i) is { Phase: TouchPhase.Began } touch) Services.Log.Trace($"finger {touch.FingerId} down");
    }

    private static void RunBehaviours(SceneObject node)
    {
        if (!node.ActiveSelf || node.IsDestroyPending) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Awoken) continue;
            bool starting = !b.Started;
            try
            {
                if (starting)
                {
                    b.Started = true;
                    b.Start();
                    starting = false;
                    if (!node.ActiveSelf || node.IsDestroyPending) return;
                }
                if (b.OverridesUpdate) b.Update();
            }
            catch (Exception e)
            {
                node.Runtime!.ReportFault($"{FaultSource.Of(b)} ({(starting ? "Start" : "Update")})", e);
            }
            if (!node.ActiveSelf || node.IsDestroyPending) return;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) RunBehaviours(children[i]);
    }

    // ---- structure ----

    /// <summary>Requests that the named scene replace the current one at the end of this frame.</summary>
    public void LoadScene(string name) => _changes.SwitchScene(name);

    public bool SceneExists(string name) => Services.Scenes.Contains(name);

    /// <summary>Builds the first scene straight away, before any frame has run.</summary>
    public void LoadSceneNow(string name)
    {
        _changes.SwitchScene(name);
        CommitEndOfFrame();
    }

    /// <summary>Adds an object (and its subtree) to the scene; its behaviours wake at the end of the frame.</summary>
    public void Add(SceneObject obj, SceneObject? parent = null)
    {
        obj.SetParent(parent ?? SceneRoot);
        _changes.Arrive(obj);
    }

    /// <summary>Copies an object with its subtree and components, next to the original (or under the given parent).</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        var copy = Services.Scenes.Copy(original);
        Add(copy, parent ?? (original.Parent is { IsRoot: false } p ? p : SceneRoot));
        return copy;
    }

    public void Destroy(SceneObject obj) => _changes.Destroy(obj);

    public void Destroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0f) Destroy(obj);
        else _changes.DestroyAt(obj, Time + delaySeconds);
    }

    /// <summary>Moves a top-level object under the persistent root, where scene loads leave it alone.</summary>
    public void MoveToPersistentRoot(SceneObject obj) => obj.SetParent(PersistentRoot, keepWorldPosition: true);

    internal void OnActivated(SceneObject obj) => _changes.Arrive(obj);

    internal void OnComponentAdded(Component component)
    {
        if (component is Behaviour && component.SceneObject.Parent != null) _changes.Arrive(component.SceneObject);
    }

    private void CommitEndOfFrame() => _changes.Commit(Time, _switchScene);

    /// <summary>The game is quitting: every behaviour hears it, the ones that live across scenes too.</summary>
    public void Quit() => AnnounceLeaving(quitting: true);

    private void AnnounceLeaving(bool quitting = false)
    {
        _leavingScratch.Clear();
        if (quitting) StructureQueue.CollectBehaviours(PersistentRoot, _leavingScratch);
        StructureQueue.CollectBehaviours(SceneRoot, _leavingScratch);
        foreach (var b in _leavingScratch)
        {
            try
            {
                b.OnLeaving();
            }
            catch (Exception e)
            {
                ReportFault(FaultSource.Of(b), e);
            }
        }
        _leavingScratch.Clear();
    }

    private void SwitchScene(string name)
    {
        AnnounceLeaving();
        for (int i = SceneRoot.ChildCount - 1; i >= 0; i--) _changes.RemoveNow(SceneRoot.GetChild(i));
        _parts.TellSceneSwitched();
        var scene = Services.Scenes.Build(name);
        CurrentSceneName = scene.Name;
        foreach (var top in scene.Objects) Add(top);
    }
}
