using System.Collections.Concurrent;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Scenes;

/// <summary>The SVG files below the art folder. A sprite's size is read from the drawing's width and height.</summary>
public sealed class ArtCatalog
{
    private readonly ConcurrentDictionary<string, (float W, float H)> _sizes = new();
    private readonly ConcurrentDictionary<string, Sprite> _sprites = new();

    public ArtCatalog(string root) => Root = root;

    public string Root { get; }

    public string FullPath(string artPath) => Path.Combine(Root, artPath);

    public bool Exists(string artPath) => IsSafe(artPath) && File.Exists(FullPath(artPath));

    /// <summary>The sprite for a drawing with the given fills; throws FileNotFoundException or FormatException (a broken file).</summary>
    public Sprite Get(string artPath, IReadOnlyDictionary<string, string>? fills = null)
    {
        var probe = new Sprite(artPath, 0, 0, fills);
        if (_sprites.TryGetValue(probe.Key, out var known)) return known;
        if (!Exists(artPath)) throw new FileNotFoundException($"missing art file '{artPath}'");
        var (w, h) = _sizes.GetOrAdd(artPath, p => SvgDocument.ReadSize(FullPath(p), p));
        return _sprites.GetOrAdd(probe.Key, _ => new Sprite(artPath, w, h, fills));
    }

    // Art paths come from scene files; keep them inside the art folder.
    private static bool IsSafe(string artPath) =>
        !string.IsNullOrWhiteSpace(artPath) && !Path.IsPathRooted(artPath) && !artPath.Split('/', '\\').Contains("..");
}
