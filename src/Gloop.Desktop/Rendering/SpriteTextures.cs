using Gloop.Engine.Rendering;
using Gloop.Engine.Scenes;
using Microsoft.Xna.Framework.Graphics;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Textures of sprites at the size they are seen. Sizes are rounded up to quarter-octave steps so a
/// pulsing button does not redraw its art every frame yet always stays sharp. The meshes' own textures
/// go with the atlas's pages when it starts afresh (a new screen, a new window size, the end of a run of
/// pictures): kept for the run, each size a slime was ever seen at, pictures' four times included,
/// stayed in memory to the end.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly ArtCatalog _art;
    private readonly SvgRasterizer _rasterizer;
    private readonly TextureAtlas _atlas;
    private readonly Dictionary<(string Key, int Step), Texture2D> _textures = new();
    private readonly Dictionary<(string Key, int Step), AtlasRegion> _regions = new();
    private readonly Dictionary<(string Key, int Width, int Height), AtlasRegion> _exact = new();
    private readonly Dictionary<string, (int Generation, int Count)> _exactSizes = new();
    private readonly Dictionary<string, string> _svgText = new();
    private int _generation;
    private readonly HashSet<AtlasRegion> _opaqueExact = new();

    /// <summary>Sizes a sprite is made at exactly before it is left to the stepped rasters.</summary>
    private const int MostExactSizes = 3;

    public SpriteTextures(GraphicsDevice device, ArtCatalog art, SvgRasterizer rasterizer, TextureAtlas atlas)
    {
        _device = device;
        _art = art;
        _rasterizer = rasterizer;
        _atlas = atlas;
    }

    /// <summary>The sprite's place in the shared atlas for an on-screen size of about this many pixels on its longer side.</summary>
    public AtlasRegion Region(Sprite sprite, float screenPixels)
    {
        DropOlderScreens();
        int step = Step(screenPixels);
        if (_regions.TryGetValue((sprite.Key, step), out var region) && _atlas.IsLive(region)) return region;
        var (w, h) = RasterSize(sprite, step);
        region = _atlas.Add(_rasterizer.Rasterize(SvgFor(sprite), w, h), w, h);
        _regions[(sprite.Key, step)] = region;
        return region;
    }


    /// <summary>
    /// The sprite at exactly this many pixels, resampled once from its raster of the next step up (no
    /// new drawing from SVG), so a layer that fills the view maps texel to pixel: the renderer then
    /// copies it instead of filtering every pixel, and it looks as smooth.
    /// </summary>
    /// <returns>Null for a sprite already made at <see cref="MostExactSizes"/> sizes since the atlas was
    /// last reset: one that keeps changing size (a zoom) is not resampled every frame.</returns>
    public AtlasRegion? ExactRegion(Sprite sprite, int width, int height)
    {
        DropOlderScreens();
        if (_exact.TryGetValue((sprite.Key, width, height), out var region) && _atlas.IsLive(region)) return region;
        var made = _exactSizes.TryGetValue(sprite.Key, out var seen) && seen.Generation == _atlas.Generation ? seen.Count : 0;
        if (made >= MostExactSizes) return null;
        _exactSizes[sprite.Key] = (_atlas.Generation, made + 1);
        var (w, h) = RasterSize(sprite, Step(Math.Max(width, height)));
        var svg = SvgFor(sprite);
        var pixels = (w, h) == (width, height) ? _rasterizer.Rasterize(svg, w, h) : _rasterizer.Resampled(svg, w, h, width, height);
        region = _atlas.Add(pixels, width, height);
        _exact[(sprite.Key, width, height)] = region;
        if (EveryPixelOpaque(pixels))
        {
            _opaqueExact.RemoveWhere(r => !_atlas.IsLive(r));
            _opaqueExact.Add(region);
        }
        return region;
    }

    /// <summary>Whether an exact region hides whatever lies under it, so it may be drawn without blending.</summary>
    public bool IsOpaque(in AtlasRegion region) => _atlas.IsLive(region) && _opaqueExact.Contains(region);

    private static bool EveryPixelOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>The sprite as a texture of its own (meshes map their whole texture onto their triangles).</summary>
    public Texture2D Get(Sprite sprite, float screenPixels)
    {
        DropOlderScreens();
        int step = Step(screenPixels);
        if (_textures.TryGetValue((sprite.Key, step), out var texture)) return texture;
        var (w, h) = RasterSize(sprite, step);
        var pixels = _rasterizer.Rasterize(SvgFor(sprite), w, h);
        texture = new Texture2D(_device, w, h, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        _textures[(sprite.Key, step)] = texture;
        return texture;
    }

    private (int Width, int Height) RasterSize(Sprite sprite, int step)
    {
        float longer = MathF.Max(sprite.PixelWidth, sprite.PixelHeight);
        float size = MathF.Min(StepSize(step), _atlas.LargestSide);
        return (Math.Max(1, (int)MathF.Round(sprite.PixelWidth / longer * size)), Math.Max(1, (int)MathF.Round(sprite.PixelHeight / longer * size)));
    }

    private string SvgFor(Sprite sprite)
    {
        if (!_svgText.TryGetValue(sprite.Key, out var svg))
        {
            svg = SvgRasterizer.ApplyFills(File.ReadAllText(_art.FullPath(sprite.ArtPath)), sprite.Fills);
            _svgText[sprite.Key] = svg;
        }
        return svg;
    }

    private static int Step(float pixels) => (int)MathF.Ceiling(MathF.Log2(MathF.Max(8f, pixels)) * 4f);

    private static float StepSize(int step) => MathF.Pow(2f, step / 4f);

    /// <summary>Once the atlas has started afresh, what was made for the screens before it goes too.</summary>
    private void DropOlderScreens()
    {
        if (_generation == _atlas.Generation) return;
        _generation = _atlas.Generation;
        Release();
    }

    /// <summary>Lets every texture go; what is asked for next is made again.</summary>
    public void Release()
    {
        foreach (var t in _textures.Values) t.Dispose();
        _textures.Clear();
        _regions.Clear();
        _exact.Clear();
        _exactSizes.Clear();
        _opaqueExact.Clear();
    }

    public void Dispose() => Release();
}
