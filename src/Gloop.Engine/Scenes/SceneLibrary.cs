using System.Text.Json;
using Gloop.Engine.Audio;
using Gloop.Engine.Core;

namespace Gloop.Engine.Scenes;

/// <summary>
/// The scene files of a folder, one JSON file per scene, found by name without regard to case.
/// A file is parsed once and kept, so later visits and run-time copies skip the parse. Building is safe
/// from several threads at once, so scenes can be checked on a worker while the game runs.
/// </summary>
public sealed class SceneLibrary : ISceneSource
{
    private readonly Dictionary<string, string> _files = new(StringComparer.OrdinalIgnoreCase);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, JsonDocument> _parsed = new(StringComparer.Ordinal);
    private readonly SceneBuilder _builder;

    public SceneLibrary(string folder, ArtCatalog art, IClipLibrary clips, ComponentTypes types)
    {
        Folder = folder;
        if (Directory.Exists(folder))
            foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
                _files[Path.GetFileNameWithoutExtension(file)] = file;
        _builder = new SceneBuilder(art, clips, types);
        Clips = clips;
    }

    public string Folder { get; }

    /// <summary>The sounds scene files name, for a behaviour that picks among them as it plays.</summary>
    public IClipLibrary Clips { get; }
    public IEnumerable<string> Names => _files.Keys.Select(k => Path.GetFileNameWithoutExtension(_files[k]));

    public bool Contains(string? name) => !string.IsNullOrEmpty(name) && _files.ContainsKey(name);

    /// <summary>Builds a fresh copy of the named scene's objects; throws <see cref="SceneLoadException"/>.</summary>
    public BuiltScene Build(string name)
    {
        if (!_files.TryGetValue(name, out var file))
            throw new SceneLoadException(name + ".json", "", $"no scene named '{name}' in {Folder}");
        var document = Parse(file);
        var display = Path.GetFileName(file);
        return new BuiltScene(Path.GetFileNameWithoutExtension(file), _builder.BuildScene(display, document.RootElement));
    }

    /// <summary>A new object made from the original's definition, with its current transform and active state.</summary>
    public SceneObject Copy(SceneObject original)
    {
        if (original.Definition is not ObjectDefinition definition)
            throw new InvalidOperationException($"'{original.Name}' was not made from a scene file and cannot be copied.");
        var copy = _builder.BuildCopy(definition, original);
        copy.LocalPosition = original.LocalPosition;
        copy.LocalRotation = original.LocalRotation;
        copy.LocalScale = original.LocalScale;
        copy.SetActive(original.ActiveSelf);
        return copy;
    }

    private JsonDocument Parse(string file)
    {
        if (_parsed.TryGetValue(file, out var doc)) return doc;
        var display = Path.GetFileName(file);
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SceneLoadException(display, "", $"not valid JSON (line {e.LineNumber + 1}): {FirstSentence(e.Message)}");
        }
        catch (IOException e)
        {
            throw new SceneLoadException(display, "", "cannot be read: " + e.Message);
        }
        _parsed[file] = doc;
        return doc;
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut < 0 ? message : message[..(cut + 1)];
    }
}

/// <summary>An object's entry in its scene file.</summary>
internal sealed record ObjectDefinition(string File, string Path, JsonElement Element);
