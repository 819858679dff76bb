namespace Gloop.Engine.Core;

/// <summary>
/// The subsystems attached to a runtime (tweens, particles, the UI's pointer pass, ...), each found by
/// its type, with the frame steps in frame order and the listeners to tell of removals and scene switches.
/// </summary>
internal sealed class RuntimeParts
{
    private readonly Dictionary<Type, object> _byType = new();
    private readonly List<IFrameStep> _beforeBehaviours = new();
    private readonly List<IFrameStep> _afterBehaviours = new();
    private readonly List<IRemovalListener> _removalListeners = new();
    private readonly List<ISceneSwitchListener> _switchListeners = new();

    public void Attach<T>(T part) where T : class
    {
        if (!_byType.TryAdd(typeof(T), part)) throw new InvalidOperationException($"A {typeof(T).Name} is already attached to this runtime.");
        if (part is IFrameStep step) InsertInStageOrder(step.Stage == FrameStage.Pointer ? _beforeBehaviours : _afterBehaviours, step);
        if (part is IRemovalListener removal) _removalListeners.Add(removal);
        if (part is ISceneSwitchListener sceneSwitch) _switchListeners.Add(sceneSwitch);
    }

    public T Get<T>() where T : class =>
        _byType.TryGetValue(typeof(T), out var part) ? (T)part : throw new InvalidOperationException($"No {typeof(T).Name} is attached to this runtime.");

    // By index throughout: these run every frame, and an enumerator through an interface would be allocated each time.
    public void StepBeforeBehaviours(float deltaTime)
    {
        for (int i = 0; i < _beforeBehaviours.Count; i++) _beforeBehaviours[i].Step(deltaTime);
    }

    public void StepAfterBehaviours(float deltaTime)
    {
        for (int i = 0; i < _afterBehaviours.Count; i++) _afterBehaviours[i].Step(deltaTime);
    }

    public void TellRemoved(object objectOrComponent)
    {
        for (int i = 0; i < _removalListeners.Count; i++) _removalListeners[i].OnRemoved(objectOrComponent);
    }

    public void TellSceneSwitched()
    {
        for (int i = 0; i < _switchListeners.Count; i++) _switchListeners[i].OnSceneSwitched();
    }

    /// <summary>After the steps of its stage and earlier ones, so steps of one stage run in the order they were attached.</summary>
    private static void InsertInStageOrder(List<IFrameStep> steps, IFrameStep step)
    {
        int at = steps.Count;
        while (at > 0 && steps[at - 1].Stage > step.Stage) at--;
        steps.Insert(at, step);
    }
}
