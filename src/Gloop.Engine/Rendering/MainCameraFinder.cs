using Gloop.Engine.Core;

namespace Gloop.Engine.Rendering;

/// <summary>
/// The camera marked main, looked for in the scene before the objects that live across scenes, and
/// kept until it is destroyed or the scene changes.
/// </summary>
internal sealed class MainCameraFinder : ISceneSwitchListener
{
    private readonly Runtime _runtime;
    private Camera? _main;

    public MainCameraFinder(Runtime runtime) => _runtime = runtime;

    public Camera? Main
    {
        get
        {
            if (_main != null && !_main.SceneObject.IsDestroyed) return _main;
            _main = Find(_runtime.SceneRoot) ?? Find(_runtime.PersistentRoot);
            return _main;
        }
    }

    void ISceneSwitchListener.OnSceneSwitched() => _main = null;

    private static Camera? Find(SceneObject node)
    {
        foreach (var c in node.Components)
            if (c is Camera { IsMain: true } cam) return cam;
        foreach (var child in node.Children)
        {
            var found = Find(child);
            if (found != null) return found;
        }
        return null;
    }
}
