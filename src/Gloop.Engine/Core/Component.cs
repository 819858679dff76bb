namespace Gloop.Engine.Core;

/// <summary>Something attached to a scene object: a sprite, a collider, a behaviour, ...</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    /// <summary>The runtime the object lives in; only valid once the object is in a scene.</summary>
    public Runtime Runtime => GameObject.Runtime ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a scene.");

    internal bool IsAttached => _gameObject != null;

    internal void Attach(GameObject owner) => _gameObject = owner;
}
