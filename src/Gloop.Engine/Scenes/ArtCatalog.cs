using System.Collections.Concurrent;
using System.Globalization;
using System.Xml;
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

    /// <summary>The sprite for a drawing with the given fills; throws FileNotFoundException or FormatException.</summary>
    public Sprite Get(string artPath, IReadOnlyDictionary<string, string>? fills = null)
    {
        var probe = new Sprite(artPath, 0, 0, fills);
        if (_sprites.TryGetValue(probe.Key, out var known)) return known;
        if (!Exists(artPath)) throw new FileNotFoundException($"missing art file '{artPath}'");
        var (w, h) = _sizes.GetOrAdd(artPath, p => ReadSize(FullPath(p)));
        return _sprites.GetOrAdd(probe.Key, _ => new Sprite(artPath, w, h, fills));
    }

    // Art paths come from scene files; keep them inside the art folder.
    private static bool IsSafe(string artPath) =>
        !string.IsNullOrWhiteSpace(artPath) && !Path.IsPathRooted(artPath) && !artPath.Split('/', '\\').Contains("..");

    private static (float, float) ReadSize(string file)
    {
        using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            if (reader.LocalName != "svg") break;
            if (TryLength(reader.GetAttribute("width"), out var w) && TryLength(reader.GetAttribute("height"), out var h)) return (w, h);
            var box = reader.GetAttribute("viewBox")?.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
            if (box is { Length: 4 } && TryLength(box[2], out w) && TryLength(box[3], out h)) return (w, h);
            break;
        }
        throw new FormatException($"'{Path.GetFileName(file)}' has no svg width and height");
    }

    private static bool TryLength(string? text, out float value)
    {
        value = 0;
        if (text == null) return false;
        text = text.Trim();
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value > 0;
    }
}
