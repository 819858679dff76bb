using Gloop.Engine.Rendering;
using Gloop.Engine.Scenes;
using Microsoft.Xna.Framework.Graphics;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Textures of sprites at the size they are seen. Sizes are rounded up to quarter-octave steps so a
/// pulsing button does not redraw its art every frame yet always stays sharp.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly ArtCatalog _art;
    private readonly SvgRasterizer _rasterizer;
    private readonly Dictionary<(string Key, int Step), Texture2D> _textures = new();
    private readonly Dictionary<string, string> _svgText = new();

    public SpriteTextures(GraphicsDevice device, ArtCatalog art, SvgRasterizer rasterizer)
    {
        _device = device;
        _art = art;
        _rasterizer = rasterizer;
    }

    /// <summary>The sprite's texture for an on-screen size of about this many pixels on its longer side.</summary>
    public Texture2D Get(Sprite sprite, float screenPixels)
    {
        int step = Step(screenPixels);
        if (_textures.TryGetValue((sprite.Key, step), out var texture)) return texture;
        float longer = MathF.Max(sprite.PixelWidth, sprite.PixelHeight);
        float size = MathF.Min(StepSize(step), _device.GraphicsProfile == GraphicsProfile.HiDef ? 4096 : 2048);
        int w = Math.Max(1, (int)MathF.Round(sprite.PixelWidth / longer * size));
        int h = Math.Max(1, (int)MathF.Round(sprite.PixelHeight / longer * size));
        var pixels = _rasterizer.Rasterize(SvgFor(sprite), w, h);
        texture = new Texture2D(_device, w, h, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        _textures[(sprite.Key, step)] = texture;
        return texture;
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

    public void Dispose()
    {
        foreach (var t in _textures.Values) t.Dispose();
        _textures.Clear();
    }
}
