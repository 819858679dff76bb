using System.Text;
using Gloop.Engine.Storage;
using SkiaSharp;
using Svg.Skia;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Turns SVG art into premultiplied RGBA pixels at a given size. Results are kept in the raster cache,
/// keyed by the drawing's content and size, because the vector library's first use in a process costs
/// far more than a frame and the menu must open at once.
/// </summary>
public sealed class SvgRasterizer
{
    private readonly RasterCache _cache;

    private int _drawn;

    public SvgRasterizer(RasterCache cache) => _cache = cache;

    /// <summary>How many rasters this run had to draw from SVG rather than find in the cache.</summary>
    public int Drawn => Volatile.Read(ref _drawn);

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
        var key = Key(svg, width, height);
        if (_cache.TryRead(key, width, height) is { } cached) return cached;
        var pixels = Render(svg, width, height);
        Interlocked.Increment(ref _drawn);
        _cache.Write(key, width, height, pixels);
        return pixels;
    }

    /// <summary>
    /// The drawing at exactly this size, resampled (Mitchell) from its raster at the given one, and
    /// cached like any raster: a view-filling layer is made so at every start, and reading it back
    /// costs a third of resampling it on the way to the first frame.
    /// </summary>
    public byte[] Resampled(string svg, int fromWidth, int fromHeight, int width, int height)
    {
        var key = Key($"resampled from {fromWidth}x{fromHeight}\n{svg}", width, height);
        if (_cache.TryRead(key, width, height) is { } cached) return cached;
        var pixels = Resample(Rasterize(svg, fromWidth, fromHeight), fromWidth, fromHeight, width, height);
        _cache.Write(key, width, height, pixels);
        return pixels;
    }

    private static unsafe byte[] Resample(byte[] source, int width, int height, int toWidth, int toHeight)
    {
        var into = GC.AllocateUninitializedArray<byte>(toWidth * toHeight * 4);
        fixed (byte* from = source, to = into)
        {
            using var sourceMap = new SKPixmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), (nint)from);
            using var intoMap = new SKPixmap(new SKImageInfo(toWidth, toHeight, SKColorType.Rgba8888, SKAlphaType.Premul), (nint)to);
            if (!sourceMap.ScalePixels(intoMap, new SKSamplingOptions(SKCubicResampler.Mitchell))) throw new InvalidOperationException("resampling a raster failed");
        }
        return into;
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

    private static string Key(string svg, int width, int height) => RasterKey.Of($"{width}x{height}\n{svg}");
}
