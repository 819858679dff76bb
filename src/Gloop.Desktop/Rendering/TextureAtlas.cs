using Gloop.Engine.Rendering;
using Gloop.Host.Rasters;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gloop.Desktop.Rendering;

/// <summary>A part of an atlas page: the texture to draw from and where in it the raster sits.</summary>
public readonly record struct AtlasRegion(Texture2D Texture, Rectangle Bounds, int Generation);

/// <summary>
/// Packs a screen's rasters side by side into shared pages, so sprites drawn one after another use the
/// same texture and the sprite batch sends them to the GPU in one draw. Each raster gets a one-pixel
/// rim copied from its own edge, so filtering at its border never picks up a neighbour. A new screen starts from empty pages: its art is packed
/// together rather than scattered over pages still holding the last screen's.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    private const int Rim = 1;
    // Solid shapes are drawn from a white block at each page's corner, so they need no texture of their own.
    private const int WhiteSide = 4;
    // The most pixels copied into a page at once: a 1024-pixel-wide raster goes in 256 rows at a time.
    private const int BandPixels = 256 * 1024;

    private readonly GraphicsDevice _device;
    private const int MinPageHeight = 1024;
    private Point _pageSize = new(2 * MinPageHeight, MinPageHeight);
    private readonly List<Page> _pages = new();
    private int _generation;
    private Color[] _rimmed = Array.Empty<Color>();

    /// <param name="largestSide">The longest side a page or a raster on it may have; the device's own limit when 0.</param>
    public TextureAtlas(GraphicsDevice device, int largestSide = 0)
    {
        _device = device;
        LargestSide = largestSide > 0 ? Math.Min(largestSide, TextureLimits.LargestSide(device)) : TextureLimits.LargestSide(device);
    }

    /// <summary>The longest side a page, and so any raster packed or made for it, may have.</summary>
    public int LargestSide { get; }

    /// <summary>
    /// Sizes the pages for a window: a screenful of art fits one page with room to spare, yet a small
    /// window does not keep a page four times larger than its art. Pages are twice as wide as tall,
    /// which suits rows of portrait art. A new size starts afresh.
    /// </summary>
    public void FitTo(int viewWidth, int viewHeight)
    {
        int most = LargestSide;
        int height = MinPageHeight;
        while (height < most && height < Math.Max(viewWidth, viewHeight) * 5 / 4) height *= 2;
        var size = new Point(Math.Min(most, height * 2), height);
        if (size == _pageSize) return;
        Reset();
        _pageSize = size;
    }

    /// <summary>Counts resets: a region of an older generation is gone.</summary>
    public int Generation => _generation;

    /// <summary>False for a region handed out before the last reset.</summary>
    public bool IsLive(in AtlasRegion region) => region.Generation == _generation;

    /// <summary>A white texel on the newest shared page, stretched to draw filled rectangles.</summary>
    public AtlasRegion White
    {
        get
        {
            var page = _pages.FindLast(IsShared) ?? NewPage(_pageSize.X, _pageSize.Y);
            return new AtlasRegion(page.Texture, new Rectangle(WhiteSide / 2, WhiteSide / 2, 1, 1), _generation);
        }
    }

    /// <summary>Drops every page: what the next screen draws is packed afresh.</summary>
    public void Reset()
    {
        foreach (var page in _pages) page.Texture.Dispose();
        _pages.Clear();
        _drawn.Clear();
        _generation++;
    }

    /// <summary>Copies premultiplied RGBA pixels into a page and says where they went.</summary>
    public AtlasRegion Add(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int w = width + 2 * Rim, h = height + 2 * Rim;
        var (page, at) = Room(w, h);
        var bounds = new Rectangle(at.X + Rim, at.Y + Rim, width, height);
        // In bands of rows, so a raster the size of a picture (its background at four times the window)
        // needs no second copy of itself on the way in.
        int bandRows = Math.Max(1, BandPixels / w);
        for (int top = 0; top < h; top += bandRows)
        {
            int rows = Math.Min(bandRows, h - top);
            page.Texture.SetData(0, new Rectangle(at.X, at.Y + top, w, rows), Rimmed(rgba, width, height, top, rows), 0, w * rows);
        }
        var region = new AtlasRegion(page.Texture, bounds, _generation);
        var part = DrawnArea.Of(rgba, width, height);
        _drawn[region] = new Rectangle(bounds.X + part.X, bounds.Y + part.Y, part.Width, part.Height);
        return region;
    }

    /// <summary>The part of a region from <see cref="Add"/> that holds anything (<see cref="DrawnArea"/>); the whole of any other.</summary>
    public Rectangle DrawnPart(in AtlasRegion region) => _drawn.TryGetValue(region, out var part) ? part : region.Bounds;

    private readonly Dictionary<AtlasRegion, Rectangle> _drawn = new();

    private (Page Page, Point At) Room(int w, int h)
    {
        if (w > _pageSize.X || h > _pageSize.Y)
        {
            // Larger than a page (screenshots at four times the window): a page of its own.
            var own = NewPage(w, h, withWhite: false);
            own.Full = true;
            return (own, Point.Zero);
        }
        // Only the newest shared page takes more: art arrives in drawing order, so filling pages one
        // after the other keeps the draw order from hopping between them.
        var last = _pages.FindLast(IsShared);
        if (last?.Place(w, h) is Point at) return (last, at);
        var fresh = NewPage(_pageSize.X, _pageSize.Y);
        return (fresh, fresh.Place(w, h)!.Value);
    }

    /// <summary>Rows <paramref name="top"/> on of the raster with its rim, as they go into the page.</summary>
    private Color[] Rimmed(ReadOnlySpan<byte> rgba, int width, int height, int top, int rows)
    {
        int w = width + 2 * Rim;
        if (_rimmed.Length < w * rows) _rimmed = new Color[w * rows];
        var source = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color>(rgba);
        for (int y = 0; y < rows; y++)
        {
            int sy = Math.Clamp(top + y - Rim, 0, height - 1);
            var row = source.Slice(sy * width, width);
            var into = _rimmed.AsSpan(y * w, w);
            row.CopyTo(into[Rim..]);
            into[0] = row[0];
            into[w - 1] = row[width - 1];
        }
        return _rimmed;
    }

    private static readonly Predicate<Page> IsShared = page => !page.Full;

    private Page NewPage(int width, int height, bool withWhite = true)
    {
        var page = new Page(new Texture2D(_device, width, height, false, SurfaceFormat.Color));
        if (withWhite)
        {
            var white = new Color[WhiteSide * WhiteSide];
            Array.Fill(white, Color.White);
            page.Texture.SetData(0, new Rectangle(0, 0, WhiteSide, WhiteSide), white, 0, white.Length);
            page.Place(WhiteSide, WhiteSide);
        }
        _pages.Add(page);
        return page;
    }

    public void Dispose() => Reset();

    private sealed class Page
    {
        private readonly SkylinePacker _packer;

        public Page(Texture2D texture)
        {
            Texture = texture;
            _packer = new SkylinePacker(texture.Width, texture.Height);
        }

        public Texture2D Texture { get; }
        public bool Full { get; set; }

        public Point? Place(int w, int h) => !Full && _packer.Place(w, h) is { } at ? new Point(at.X, at.Y) : null;
    }
}
