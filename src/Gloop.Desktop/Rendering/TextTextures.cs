using Gloop.Engine.Mathematics;
using Gloop.Engine.Storage;
using Gloop.Engine.UI;
using Gloop.Host.Typesetting;
using SkiaSharp;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Text drawn into textures with the fonts the art was drawn with, which ship in assets/fonts; the
/// system's copy of a family serves where ours is missing, and DejaVu Sans where neither is there.
/// Drawn in our own fonts, a text is kept in the raster cache like any drawing, so a start whose texts
/// were all drawn before never wakes Skia and its fonts (6 MB more memory on the menu).
/// </summary>
public sealed class TextTextures
{
    private static readonly string[] Families = { "Comic Neue", "Quicksand", "DejaVu Sans" };

    private readonly TextureAtlas _atlas;
    private readonly RasterCache _cache;
    private readonly Dictionary<(string, int, int, int, Color4, bool, bool, TextAlignment), AtlasRegion> _regions = new();

    private static int _drawn;

    /// <summary>How many texts this run drew with Skia rather than found in the cache.</summary>
    public static int Drawn => Volatile.Read(ref _drawn);

    public TextTextures(TextureAtlas atlas, RasterCache cache)
    {
        _atlas = atlas;
        _cache = cache;
    }

    /// <summary>The bold face the game's texts are drawn in, for pictures made outside the atlas.</summary>
    public static SKTypeface BoldFace => Faces.Found.Bold;

    // Found by the first text not in the cache: our own files are read directly, and only where one is
    // missing is the system's font configuration woken, which takes longer than several frames. A class
    // of its own, so a run whose texts are all in the cache never even loads Skia's assembly.
    private static class Faces
    {
        private static readonly Lazy<(SKTypeface Regular, SKTypeface Bold)> Lazy = new(() => (Match(SKFontStyle.Normal), Match(SKFontStyle.Bold)));

        public static (SKTypeface Regular, SKTypeface Bold) Found => Lazy.Value;
    }

    private static readonly string FontsDir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    private static SKTypeface Match(SKFontStyle style)
    {
        foreach (var family in Families)
        {
            var face = Shipped(family, style) ?? SKFontManager.Default.MatchFamily(family, style);
            if (face != null) return face;
        }
        return SKTypeface.Default;
    }

    private static SKTypeface? Shipped(string family, SKFontStyle style) =>
        ShippedFile(family, style.Weight >= (int)SKFontStyleWeight.Bold) is { } file ? SKTypeface.FromFile(file.FullName) : null;

    /// <summary>Our own copy of the family's file, named as its makers name their files ("ComicNeue-Bold.otf").</summary>
    private static FileInfo? ShippedFile(string family, bool bold)
    {
        var stem = family.Replace(" ", "", StringComparison.Ordinal) + (bold ? "-Bold" : "-Regular");
        return new[] { ".otf", ".ttf" }.Select(extension => new FileInfo(Path.Combine(FontsDir, stem + extension))).FirstOrDefault(file => file.Exists);
    }

    /// <summary>The text laid out in a box of the given pixel size; lines wrap at the box's width.</summary>
    public AtlasRegion Get(Text text, int width, int height, float fontPixels)
    {
        // The box's height is part of the picture (where the lines sit in it), so it is part of the key.
        var key = (text.Content, width, height, (int)MathF.Round(fontPixels), text.Color, text.Bold, text.Underline, text.Alignment);
        if (_regions.TryGetValue(key, out var region) && _atlas.IsLive(region)) return region;
        int w = Math.Max(1, width), h = Math.Max(1, height);
        region = _atlas.Add(Pixels(text, w, h, fontPixels), w, h);
        _regions[key] = region;
        return region;
    }

    private byte[] Pixels(Text text, int width, int height, float fontPixels)
    {
        var key = CacheKey(text, width, height, fontPixels);
        if (key != null && _cache.TryRead(key, width, height) is { } kept) return kept;
        var pixels = Render(text, width, height, fontPixels);
        Interlocked.Increment(ref _drawn);
        if (key != null) _cache.Write(key, width, height, pixels);
        return pixels;
    }

    /// <summary>
    /// Everything the pixels depend on, or null where they depend on the system's fonts, which can change
    /// under the same name: only texts in the fonts we ship are kept. A change to how <see cref="Render"/>
    /// lays a text out must change the key's first word, or the cache keeps showing the old layout.
    /// </summary>
    private static string? CacheKey(Text text, int width, int height, float fontPixels) =>
        ShippedFaces is { } faces
            ? RasterKey.Of(FormattableString.Invariant(
                $"text\n{faces}\n{width}x{height}\n{BitConverter.SingleToInt32Bits(fontPixels)}\n{text.Color.R} {text.Color.G} {text.Color.B} {text.Color.A}\n{text.Bold} {text.Underline} {text.Alignment}\n{text.Content}"))
            : null;

    /// <summary>The first family's shipped files and Skia's build, or null when either face is not shipped (the system's fonts stand in).</summary>
    private static readonly string? ShippedFaces = DescribeShippedFaces();

    private static string? DescribeShippedFaces()
    {
        var files = new[] { false, true }.Select(bold => ShippedFile(Families[0], bold)).ToArray();
        if (files.Any(f => f == null)) return null;
        return string.Join(';', files.Select(f => $"{f!.Name}:{f.Length}")) + ";skia " + SkiaBuild();
    }

    // Skia's drawing changes with its version, read from this assembly's own reference to it: a run that
    // draws no text never loads Skia's assembly, and the release build and the program that drew its
    // first screen's texts (the same code, not compiled ahead of time) name the same version.
    private static string SkiaBuild() =>
        typeof(TextTextures).Assembly.GetReferencedAssemblies().FirstOrDefault(a => a.Name == "SkiaSharp")?.Version?.ToString() ?? "";

    private static byte[] Render(Text text, int width, int height, float fontPixels)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        using (var font = new SKFont(text.Bold ? Faces.Found.Bold : Faces.Found.Regular, fontPixels))
        using (var paint = new SKPaint { IsAntialias = true, Color = ToSk(text.Color) })
        {
            canvas.Clear(SKColors.Transparent);
            var lines = TextLayout.Lines(text.Content, font, width);
            float lineHeight = fontPixels * TextLayout.LineSpacing;
            float top = (height - lineHeight * lines.Count) / 2f;
            for (int i = 0; i < lines.Count; i++)
            {
                float w = font.MeasureText(lines[i]);
                float x = text.Alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => width - w, _ => (width - w) / 2f };
                float baseline = top + lineHeight * i + fontPixels * 0.95f;
                canvas.DrawText(lines[i], x, baseline, SKTextAlign.Left, font, paint);
                if (text.Underline)
                    canvas.DrawRect(x, baseline + fontPixels * 0.12f, w, Math.Max(1f, fontPixels * 0.07f), paint);
            }
        }
        return bitmap.Bytes;
    }

    private static SKColor ToSk(Color4 c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
}
