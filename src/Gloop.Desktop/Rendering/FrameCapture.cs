using Gloop.Engine.Core;
using Gloop.Host.Screenshots;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Draws the current frame again at a multiple of the window's size and reads it back in tiles, each
/// showing its part of the one big view: bands of rows, and a picture wider than the GPU's largest
/// texture in tiles side by side too.
/// </summary>
public sealed class FrameCapture : IDisposable
{
    /// <summary>The most pixels one tile holds, so the GPU-side target stays small whatever the picture's size: 8 MB, where a
    /// full-screen picture in one tile and a half kept 33 MB for as long as the button came back within seconds.</summary>
    private const int TilePixels = 2 * 1024 * 1024;

    private readonly GraphicsDevice _device;
    private readonly SceneRenderer _renderer;
    private readonly TextureAtlas _atlas;
    private readonly SpriteTextures _sprites;
    private readonly int _maxTile;
    private RenderTarget2D? _tile;
    private byte[] _tilePixels = Array.Empty<byte>();
    private RenderTarget2D? _afterPictures;

    /// <param name="renderer">A renderer of the pictures' own, drawing from <paramref name="atlas"/> and <paramref name="sprites"/>,
    /// so the art drawn at the pictures' size is theirs alone and goes when they stop.</param>
    public FrameCapture(GraphicsDevice device, SceneRenderer renderer, TextureAtlas atlas, SpriteTextures sprites, int maxTile = 0)
    {
        _device = device;
        _renderer = renderer;
        _atlas = atlas;
        _sprites = sprites;
        _maxTile = maxTile > 0 ? maxTile : TextureLimits.LargestSide(device);
    }

    /// <summary>
    /// Draws the frame at the picture's size and hands it over band by band, each band a tile's rows, so
    /// the picture is compressed while the rest is still being drawn and never held whole. False when the
    /// picture was given up (no band came free in time).
    /// </summary>
    public bool Capture(Runtime runtime, PictureInProgress picture)
    {
        int width = picture.Width, height = picture.Height;
        _atlas.FitTo(width, height);
        int tileW = Math.Min(width, _maxTile);
        int tileH = Math.Min(Math.Min(height, _maxTile), Math.Max(1, TilePixels / tileW));
        if (_tile == null || _tile.Width != tileW || _tile.Height != tileH)
        {
            _tile?.Dispose();
            _tile = new RenderTarget2D(_device, tileW, tileH, false, SurfaceFormat.Color, DepthFormat.None);
            _tilePixels = Array.Empty<byte>();
        }
        for (int top = 0; top < height; top += tileH)
        {
            int h = Math.Min(tileH, height - top);
            var band = picture.Rent(h, tileH);
            if (band == null)
            {
                picture.Abandon(null);
                return false;
            }
            try
            {
                for (int left = 0; left < width; left += tileW)
                {
                    int w = Math.Min(tileW, width - left);
                    _device.SetRenderTarget(_tile);
                    _renderer.Draw(runtime, new Rectangle(-left, -top, width, height));
                    if (w == width)
                    {
                        // A tile as wide as the picture holds whole rows: read it straight into the band.
                        PixelReadback.Read(w, h, band.Pixels);
                    }
                    else
                    {
                        if (_tilePixels.Length == 0) _tilePixels = new byte[tileW * tileH * 4];
                        PixelReadback.Read(w, h, _tilePixels);
                        CopyRows(_tilePixels, w, h, band.Pixels, width, left);
                    }
                    _device.SetRenderTarget(null);
                }
            }
            catch
            {
                picture.Abandon(band);
                throw;
            }
            picture.Add(band);
        }
        return true;
    }

    private static void CopyRows(byte[] tile, int w, int h, Span<byte> band, int width, int left)
    {
        for (int row = 0; row < h; row++)
            tile.AsSpan(row * w * 4, w * 4).CopyTo(band.Slice((row * width + left) * 4, w * 4));
    }

    /// <summary>
    /// Lets the picture-sized target and art go until the next picture. The window is cleared on the way
    /// (see <see cref="LetRendererForget"/>): the next frame must be drawn whole.
    /// </summary>
    public void Release()
    {
        DisposeTargetAndArt();
        LetRendererForget();
    }

    private void DisposeTargetAndArt()
    {
        _tile?.Dispose();
        _tile = null;
        _tilePixels = Array.Empty<byte>();
        _sprites.Release();
        _atlas.Reset();
    }

    /// <summary>
    /// The software renderer can keep deleted textures and targets resident until it next draws into a
    /// render target: after a hold a page of the pictures' atlas, another of their textures and the tile
    /// (35 MB full screen) stayed until the next hold. One clear of a one-pixel target of its own makes
    /// it let them go.
    /// </summary>
    private void LetRendererForget()
    {
        _afterPictures ??= new RenderTarget2D(_device, 1, 1, false, SurfaceFormat.Color, DepthFormat.None);
        _device.SetRenderTarget(_afterPictures);
        _device.Clear(Color.Transparent);
        _device.SetRenderTarget(null);
    }

    public void Dispose()
    {
        DisposeTargetAndArt();
        _afterPictures?.Dispose();
    }
}
