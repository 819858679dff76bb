using System.Runtime.InteropServices;
using SkiaSharp;

namespace Gloop.Host.Screenshots;

/// <summary>Small pictures (thumbnails) as the GPU gives them back (RGBA, premultiplied, rows top to bottom) to PNG, whole.</summary>
public static class PngEncoding
{
    public static byte[] Encode(byte[] pixels, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pinned = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pinned.AddrOfPinnedObject());
            using var data = pixmap.Encode(SKPngEncoderOptions.Default) ?? throw new InvalidOperationException("PNG encoding failed");
            return data.ToArray();
        }
        finally
        {
            pinned.Free();
        }
    }
}
