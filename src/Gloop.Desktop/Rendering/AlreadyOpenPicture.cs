using System.Runtime.InteropServices;
using Gloop.Engine.Storage;
using SkiaSharp;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// The picture a later copy shows when the running one does not come forward: the open game's
/// window with an arrow pointing at it, for a child, and one line in the parent's language on the
/// band at its foot.
/// </summary>
public static class AlreadyOpenPicture
{
    public const string ArtFile = "common/already_open.svg";

    // The drawing's own size, and its band for the words, in its own units.
    private const float ArtWidth = 480f, ArtHeight = 320f;
    private static readonly SKRect Band = new(44f, 250f, 436f, 300f);
    private const float LargestFont = 30f, SmallestFont = 12f;
    private static readonly SKColor Plum = new(0x4A, 0x25, 0x45);

    /// <summary>Premultiplied RGBA pixels of the picture at the given size, the line drawn in.</summary>
    public static byte[] Draw(string artDir, string line, int width, int height)
    {
        var svg = File.ReadAllText(Path.Combine(artDir, ArtFile));
        // Drawn once in a rare case: nothing is gained by keeping it in the raster cache.
        var pixels = new SvgRasterizer(new RasterCache(null)).Rasterize(svg, width, height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var bitmap = new SKBitmap();
            bitmap.InstallPixels(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var canvas = new SKCanvas(bitmap);
            canvas.Scale(width / ArtWidth, height / ArtHeight);
            DrawLine(canvas, line);
            canvas.Flush();
        }
        finally
        {
            handle.Free();
        }
        return pixels;
    }

    /// <summary>One line, centred on the band, as large as fits its width.</summary>
    private static void DrawLine(SKCanvas canvas, string line)
    {
        float size = LargestFont;
        using var font = new SKFont(TextTextures.BoldFace, size);
        while (size > SmallestFont && font.MeasureText(line) > Band.Width)
        {
            size -= 1f;
            font.Size = size;
        }
        using var paint = new SKPaint { IsAntialias = true, Color = Plum };
        font.MeasureText(line, out var bounds);
        canvas.DrawText(line, Band.MidX - bounds.MidX, Band.MidY - bounds.MidY, SKTextAlign.Left, font, paint);
    }
}
