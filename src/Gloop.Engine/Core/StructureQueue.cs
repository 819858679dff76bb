namespace Gloop.Engine.Core;

/// <summary>
/// The changes to the scene tree asked for during a frame, held until one point at its end so that no
/// behaviour sees the tree change under it while it runs. The commit goes: timed destroys that are
/// due, then removals (OnDestroy, the object's tweens killed silently), then a requested scene switch,
/// then Awake for everything that arrived, including what Awake itself adds. An object added and
/// destroyed in the same frame simply never wakes.
/// </summary>
public sealed class StructureQueue
{
    /// <summary>A timed destroy this close to its time counts as due, so frame sums that fall just short still land on it.</summary>
    private const float DueSlack = 1e-5f;

    private readonly List<SceneObject> _arrived = new();
    private readonly List<SceneObject> _toRemove = new();
    private readonly List<(SceneObject Target, float When)> _timed = new();
    private readonly List<Behaviour> _scratch = new();
    private readonly Action<string, Exception> _reportFault;
    private readonly Action<object> _killTweensOf;
    private string? _pendingScene;

    /// <param name="reportFault">Told of a throw from Awake or OnDestroy; the commit goes on.</param>
    /// <param name="killTweensOf">Kills an object's or a component's tweens without their callbacks.</param>
    public StructureQueue(Action<string, Exception> reportFault, Action<object> killTweensOf)
    {
        _reportFault = reportFault;
        _killTweensOf = killTweensOf;
    }

    /// <summary>The object (or a behaviour added to it, or its activation) wakes at the commit.</summary>
    public void Arrive(SceneObject obj) => _arrived.Add(obj);

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _toRemove.Add(obj);
    }

    /// <summary>Destroys the object at the first commit at or after <paramref name="when"/>.</summary>
    public void DestroyAt(SceneObject obj, float when) => _timed.Add((obj, when));

    /// <summary>Asks for a scene switch at the commit; the last request of a frame wins.</summary>
    public void SwitchScene(string name) => _pendingScene = name;

    /// <param name="now">The clock, for the timed destroys.</param>
    /// <param name="switchScene">Replaces the scene by the one named: removes the old objects through <see cref="RemoveNow"/> and hands the new ones to <see cref="Arrive"/>.</param>
    public void Commit(float now, Action<string> switchScene)
    {
        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            var (target, when) = _timed[i];
            if (target.IsDestroyed) _timed.RemoveAt(i);
            else if (now >= when - DueSlack)
            {
                _timed.RemoveAt(i);
                Destroy(target);
            }
        }

        for (int i = 0; i < _toRemove.Count; i++) RemoveNow(_toRemove[i]);
        _toRemove.Clear();

        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            switchScene(name);
            _timed.RemoveAll(t => t.Target.IsDestroyed);
        }

        // Awake may add more objects; those wake in the same pass.
        for (int i = 0; i < _arrived.Count; i++) Wake(_arrived[i]);
        _arrived.Clear();
    }

    /// <summary>Takes the object out of the tree at once: for the commit, and for a scene switch within it.</summary>
    public void RemoveNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyPending = true;
        _scratch.Clear();
        CollectBehaviours(obj, _scratch);
        foreach (var b in _scratch)
        {
            try
            {
                b.OnDestroy();
            }
            catch (Exception e)
            {
                _reportFault($"{FaultSource.Of(b)} (OnDestroy)", e);
            }
        }
        MarkDestroyed(obj);
        obj.DetachFromParent();
    }

    private void Wake(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending || !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Awoken: false } b)
            {
                b.Awoken = true;
                try
                {
                    b.Awake();
                }
                catch (Exception e)
                {
                    _reportFault($"{FaultSource.Of(b)} (Awake)", e);
                }
                if (!obj.ActiveInHierarchy) return;
            }
        }
        foreach (var child in obj.Children.ToArray()) Wake(child);
    }

    /// <summary>The awoken behaviours of the object and its subtree, in tree order.</summary>
    internal static void CollectBehaviours(SceneObject obj, List<Behaviour> into)
    {
        foreach (var c in obj.Components)
            if (c is Behaviour { Awoken: true } b) into.Add(b);
        foreach (var child in obj.Children) CollectBehaviours(child, into);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        _killTweensOf(obj);
        foreach (var c in obj.Components) _killTweensOf(c);
        obj.IsDestroyed = true;
        foreach (var child in obj.Children) MarkDestroyed(child);
    }
}
