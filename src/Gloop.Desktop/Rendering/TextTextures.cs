using Gloop.Engine.Mathematics;
using Gloop.Engine.UI;
using Gloop.Host.Typesetting;
using SkiaSharp;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Text drawn into textures with the fonts the art was drawn with, which ship in assets/fonts; the
/// system's copy of a family serves where ours is missing, and DejaVu Sans where neither is there.
/// </summary>
public sealed class TextTextures
{
    private static readonly string[] Families = { "Comic Neue", "Quicksand", "DejaVu Sans" };

    private readonly TextureAtlas _atlas;
    private readonly Dictionary<(string, int, int, Color4, bool, bool, TextAlignment), AtlasRegion> _regions = new();
    // Finding fonts wakes the system's font configuration, which takes longer than several frames;
    // it starts on a worker when the program starts and is only waited for by the first text drawn.
    private static readonly Lazy<(SKTypeface Regular, SKTypeface Bold)> Faces = new(() => (Match(SKFontStyle.Normal), Match(SKFontStyle.Bold)));

    public TextTextures(TextureAtlas atlas) => _atlas = atlas;

    /// <summary>The bold face the game's texts are drawn in, for pictures made outside the atlas.</summary>
    public static SKTypeface BoldFace => Faces.Value.Bold;

    /// <summary>Finds the fonts and draws one throw-away line, so the first real text costs no start-up.</summary>
    public static void FindFontsInBackground() => Task.Run(() =>
    {
        using var bitmap = new SKBitmap(8, 8);
        using var canvas = new SKCanvas(bitmap);
        using var font = new SKFont(Faces.Value.Bold, 12);
        using var paint = new SKPaint();
        canvas.DrawText("Gloop", 0, 8, SKTextAlign.Left, font, paint);
    });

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

    /// <summary>Our own copy of the family, named as its makers name their files ("ComicNeue-Bold.otf").</summary>
    private static SKTypeface? Shipped(string family, SKFontStyle style)
    {
        var stem = family.Replace(" ", "", StringComparison.Ordinal) + (style.Weight >= (int)SKFontStyleWeight.Bold ? "-Bold" : "-Regular");
        foreach (var extension in new[] { ".otf", ".ttf" })
        {
            var file = Path.Combine(FontsDir, stem + extension);
            if (File.Exists(file) && SKTypeface.FromFile(file) is { } face) return face;
        }
        return null;
    }

    /// <summary>The text laid out in a box of the given pixel size; lines wrap at the box's width.</summary>
    public AtlasRegion Get(Text text, int width, int height, float fontPixels)
    {
        var key = (text.Content, width, (int)MathF.Round(fontPixels), text.Color, text.Bold, text.Underline, text.Alignment);
        if (_regions.TryGetValue(key, out var region) && _atlas.IsLive(region)) return region;
        region = Render(text, Math.Max(1, width), Math.Max(1, height), fontPixels);
        _regions[key] = region;
        return region;
    }

    private AtlasRegion Render(Text text, int width, int height, float fontPixels)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        using (var font = new SKFont(text.Bold ? Faces.Value.Bold : Faces.Value.Regular, fontPixels))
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
        return _atlas.Add(bitmap.GetPixelSpan(), width, height);
    }

    private static SKColor ToSk(Color4 c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
}
