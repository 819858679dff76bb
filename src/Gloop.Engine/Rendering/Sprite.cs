namespace Gloop.Engine.Rendering;

/// <summary>
/// A piece of vector art: an SVG file with optional colour fills for its {{placeholders}}; or a
/// picture file the game made itself (a thumbnail), see <see cref="FromPicture"/>.
/// Its size in world units comes from the drawing's own pixel size at 100 pixels per unit.
/// </summary>
public sealed class Sprite
{
    public const float PixelsPerUnit = 100f;

    public Sprite(string artPath, float pixelWidth, float pixelHeight, IReadOnlyDictionary<string, string>? fills = null)
    {
        ArtPath = artPath;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        Fills = fills ?? new Dictionary<string, string>();
        Key = Fills.Count == 0 ? artPath : artPath + "?" + string.Join("&", Fills.OrderBy(f => f.Key).Select(f => f.Key + "=" + f.Value));
    }

    /// <summary>
    /// A PNG outside the art folder, drawn as it is. <paramref name="version"/> goes into the key, so
    /// a picture redrawn under the same name is read again rather than served from a cache.
    /// </summary>
    public static Sprite FromPicture(string file, float pixelWidth, float pixelHeight, long version) =>
        new(file, pixelWidth, pixelHeight, "picture:" + file + "#" + version);

    private Sprite(string file, float pixelWidth, float pixelHeight, string key)
    {
        ArtPath = "";
        PictureFile = file;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        Fills = new Dictionary<string, string>();
        Key = key;
    }

    /// <summary>Set only for a picture file: its full path.</summary>
    public string? PictureFile { get; }

    /// <summary>Path below the art folder, with forward slashes; empty for a picture file.</summary>
    public string ArtPath { get; }
    public float PixelWidth { get; }
    public float PixelHeight { get; }
    public IReadOnlyDictionary<string, string> Fills { get; }

    /// <summary>Identifies the drawing together with its fills, for caches.</summary>
    public string Key { get; }

    public float WorldWidth => PixelWidth / PixelsPerUnit;
    public float WorldHeight => PixelHeight / PixelsPerUnit;

    public override string ToString() => Key;
}
