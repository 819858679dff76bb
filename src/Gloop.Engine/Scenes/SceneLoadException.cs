namespace Gloop.Engine.Scenes;

/// <summary>A scene file that cannot be built; the message names the file, the object and the fault.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, string objectPath, string fault)
        : base(string.IsNullOrEmpty(objectPath) ? $"{file}: {fault}" : $"{file}: {objectPath}: {fault}")
    {
    }
}
