namespace Gloop.Engine.Rendering;

/// <summary>
/// A piece of vector art: an SVG file with optional colour fills for its {{placeholders}}.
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

    /// <summary>Path below the art folder, with forward slashes.</summary>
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
