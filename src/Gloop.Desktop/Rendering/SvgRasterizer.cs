using System.Security.Cryptography;
using System.Text;
using SkiaSharp;
using Svg.Skia;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Turns SVG art into premultiplied RGBA pixels at a given size. Results are kept in the user's cache
/// folder, keyed by the drawing's content and size, because the vector library's first use in a process
/// costs far more than a frame and the menu must open at once.
/// </summary>
public sealed class SvgRasterizer
{
    private const uint CacheMagic = 0x474C5031; // "GLP1"
    private readonly string? _cacheDir;

    public SvgRasterizer(string? cacheDir)
    {
        _cacheDir = cacheDir;
        if (_cacheDir != null)
        {
            try { Directory.CreateDirectory(_cacheDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _cacheDir = null; }
        }
    }

    /// <summary>The SVG text with its {{placeholders}} replaced by the given fills.</summary>
    public static string ApplyFills(string svg, IReadOnlyDictionary<string, string> fills)
    {
        if (fills.Count == 0) return svg;
        var text = new StringBuilder(svg);
        foreach (var (name, value) in fills) text.Replace("{{" + name + "}}", value);
        return text.ToString();
    }

    public byte[] Rasterize(string svg, int width, int height)
    {
        var cachePath = _cacheDir == null ? null : Path.Combine(_cacheDir, Key(svg, width, height) + ".rgba");
        if (cachePath != null && TryReadCache(cachePath, width, height) is { } cached) return cached;
        var pixels = Render(svg, width, height);
        if (cachePath != null) WriteCache(cachePath, width, height, pixels);
        return pixels;
    }

    private static byte[] Render(string svg, int width, int height)
    {
        using var document = new SKSvg();
        using (var stream = new MemoryStream(Encoding.UTF8.GetBytes(svg))) document.Load(stream);
        var picture = document.Picture ?? throw new FormatException("the drawing could not be read");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var bounds = picture.CullRect;
            canvas.Scale(width / Math.Max(1f, bounds.Width), height / Math.Max(1f, bounds.Height));
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }
        return bitmap.Bytes;
    }

    private static string Key(string svg, int width, int height)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"{width}x{height}\n{svg}"));
        return Convert.ToHexString(hash, 0, 16);
    }

    private static byte[]? TryReadCache(string path, int width, int height)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[12];
            if (file.Length != 12 + (long)width * height * 4 || file.Read(header) != 12 || BitConverter.ToUInt32(header) != CacheMagic
                || BitConverter.ToInt32(header[4..]) != width || BitConverter.ToInt32(header[8..]) != height)
                return null;
            var pixels = new byte[width * height * 4];
            file.ReadExactly(pixels);
            return pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void WriteCache(string path, int width, int height, byte[] pixels)
    {
        try
        {
            var temp = path + "." + Environment.ProcessId + ".tmp";
            using (var file = File.Create(temp))
            {
                Span<byte> header = stackalloc byte[12];
                BitConverter.TryWriteBytes(header, CacheMagic);
                BitConverter.TryWriteBytes(header[4..], width);
                BitConverter.TryWriteBytes(header[8..], height);
                file.Write(header);
                file.Write(pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The cache only saves time; without it the art is simply drawn again next start.
        }
    }
}
