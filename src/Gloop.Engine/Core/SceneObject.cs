using System.Numerics;

namespace Gloop.Engine.Core;

/// <summary>
/// A named node of the scene tree. Its transform is local to the parent: position, a rotation about z
/// in degrees and a scale. World values are derived on demand, which keeps moves cheap and is exact
/// for the shallow trees the game uses.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name)
    {
        Name = name;
    }

    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public Runtime? Runtime { get; internal set; }

    /// <summary>Set once the object has left the scene; a destroyed object never comes back.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set by Destroy; the object is removed at the end of the frame and takes no more part in it.</summary>
    public bool IsDestroyPending { get; internal set; }

    public Vector3 LocalPosition { get; set; }
    public float LocalRotation { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var node = this; node != null; node = node.Parent)
                if (!node._activeSelf || node.IsDestroyPending) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        if (active) Runtime?.OnActivated(this);
    }

    /// <summary>The direct child with exactly this name, active or not.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var child in _children)
            if (child.Name == name) return child;
        return null;
    }

    /// <summary>Follows a slash-separated path of direct children.</summary>
    public SceneObject? FindPath(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node.Find(part);
            if (node == null) return null;
        }
        return node;
    }

    /// <summary>The slash-separated path from the scene's top level, as scene files name objects.</summary>
    public string PathName => Parent == null || Parent.IsRoot ? Name : Parent.PathName + "/" + Name;

    internal bool IsRoot { get; init; }

    /// <summary>Where the object came from in its scene file, so that it can be copied at run time.</summary>
    internal object? Definition { get; set; }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent) return;
        var world = Position;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (parent != null && parent.Runtime != null) AssignRuntime(parent.Runtime);
        if (keepWorldPosition) Position = world;
    }

    private void AssignRuntime(Runtime runtime)
    {
        Runtime = runtime;
        foreach (var child in _children) child.AssignRuntime(runtime);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        Runtime?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    // ---- world transform ----

    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation => Parent == null ? LocalRotation : Parent.Rotation + LocalRotation;

    public Vector3 LossyScale => Parent == null ? LocalScale : Parent.LossyScale * LocalScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LocalScale;
        var (s, c) = MathF.SinCos(LocalRotation * (MathF.PI / 180f));
        var rotated = new Vector3(scaled.X * c - scaled.Y * s, scaled.X * s + scaled.Y * c, scaled.Z);
        var here = LocalPosition + rotated;
        return Parent == null ? here : Parent.TransformPoint(here);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent == null ? world : Parent.InverseTransformPoint(world);
        var d = inParent - LocalPosition;
        var (s, c) = MathF.SinCos(-LocalRotation * (MathF.PI / 180f));
        var unrotated = new Vector3(d.X * c - d.Y * s, d.X * s + d.Y * c, d.Z);
        return new Vector3(Divide(unrotated.X, LocalScale.X), Divide(unrotated.Y, LocalScale.Y), Divide(unrotated.Z, LocalScale.Z));
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    public override string ToString() => PathName;
}
