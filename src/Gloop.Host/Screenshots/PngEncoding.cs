using System.Runtime.InteropServices;
using SkiaSharp;

namespace Gloop.Host.Screenshots;

/// <summary>Pixels as the GPU gives them back (RGBA, premultiplied, rows top to bottom) to PNG.</summary>
public static class PngEncoding
{
    /// <param name="fast">Light compression, for pictures made every frame, where speed matters more than bytes.</param>
    public static SKData Encode(byte[] pixels, int width, int height, bool fast)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pinned = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pinned.AddrOfPinnedObject());
            var options = fast ? new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, zLibLevel: 1) : SKPngEncoderOptions.Default;
            return pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed");
        }
        finally
        {
            pinned.Free();
        }
    }

    public static byte[] Encode(byte[] pixels, int width, int height)
    {
        using var data = Encode(pixels, width, height, fast: false);
        return data.ToArray();
    }
}
