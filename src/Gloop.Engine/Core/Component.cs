namespace Gloop.Engine.Core;

/// <summary>Something attached to a scene object: a sprite, a collider, a behaviour, ...</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    /// <summary>The runtime the object lives in; only valid once the object is in a scene.</summary>
    public Runtime Runtime => SceneObject.Runtime ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a scene.");

    internal bool IsAttached => _sceneObject != null;

    internal void Attach(SceneObject owner) => _sceneObject = owner;
}
