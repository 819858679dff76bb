using Gloop.Engine.Audio;
namespace Gloop.Engine.Core;

public sealed record BuiltScene(string Name, IReadOnlyList<SceneObject> Objects);

/// <summary>Where the runtime gets its scenes and its run-time copies from.</summary>
public interface ISceneSource
{
    bool Contains(string? name);

    /// <summary>Builds a fresh copy of the named scene's objects.</summary>
    BuiltScene Build(string name);

    /// <summary>A new object made like the original, with its current transform and active state.</summary>
    SceneObject Copy(SceneObject original);

    /// <summary>The sounds scene files name, for a behaviour that picks among them as it plays.</summary>
    IClipLibrary Clips { get; }
}
