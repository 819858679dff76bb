using System.Collections.Concurrent;
using System.Reflection;

namespace Gloop.Engine.Core;

/// <summary>
/// Game logic attached to an object. Awake runs when the object first becomes active in a scene,
/// Start on the first frame it is active, before its first Update; OnLeaving while its scene is still
/// whole, just before a scene load or the game's end; OnDestroy when it leaves.
/// Update is only called on types that override it, so data-only behaviours cost nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, bool> UpdateOverrides = new();

    internal bool Awoken;
    internal bool Started;

    internal bool OverridesUpdate => UpdateOverrides.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour));

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnDestroy() { }

    /// <summary>
    /// The scene is about to be left, for another scene or because the game quits (only then do the
    /// objects that live across scenes hear it). The scene is still whole here, so this is the moment
    /// to keep what the player made.
    /// </summary>
    public virtual void OnLeaving() { }
}
