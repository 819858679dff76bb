using Gloop.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Draws the current frame again at a multiple of the window's size and reads it back. A picture larger
/// than the GPU's largest texture is drawn in tiles, each showing its part of the one big view.
/// </summary>
public sealed class FrameCapture : IDisposable
{
    /// <summary>The most pixels one tile holds, so the GPU-side target stays small whatever the picture's size: 8 MB, where a
    /// full-screen picture in one tile and a half kept 33 MB for as long as the button came back within seconds.</summary>
    private const int TilePixels = 2 * 1024 * 1024;

    private readonly GraphicsDevice _device;
    private readonly SceneRenderer _renderer;
    private readonly int _maxTile;
    private RenderTarget2D? _tile;
    private byte[] _tilePixels = Array.Empty<byte>();

    public FrameCapture(GraphicsDevice device, SceneRenderer renderer, int maxTile = 0)
    {
        _device = device;
        _renderer = renderer;
        _maxTile = maxTile > 0 ? maxTile : TextureLimits.LargestSide(device);
    }

    /// <summary>Fills <paramref name="into"/> (RGBA, at least width * height * 4 bytes) with the frame at that size.</summary>
    public void Capture(Runtime runtime, int width, int height, byte[] into)
    {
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
            for (int left = 0; left < width; left += tileW)
            {
                int w = Math.Min(tileW, width - left), h = Math.Min(tileH, height - top);
                _device.SetRenderTarget(_tile);
                _renderer.Draw(runtime, new Rectangle(-left, -top, width, height));
                if (w == width)
                {
                    // A tile as wide as the picture holds whole rows: read it straight into place.
                    PixelReadback.Read(w, h, into, top * width * 4);
                }
                else
                {
                    if (_tilePixels.Length == 0) _tilePixels = new byte[tileW * tileH * 4];
                    PixelReadback.Read(w, h, _tilePixels, 0);
                    CopyRows(_tilePixels, w, h, into, width, left, top);
                }
                _device.SetRenderTarget(null);
            }
        }
    }

    private static void CopyRows(byte[] tile, int w, int h, byte[] into, int width, int left, int top)
    {
        for (int row = 0; row < h; row++)
            tile.AsSpan(row * w * 4, w * 4).CopyTo(into.AsSpan(((top + row) * width + left) * 4, w * 4));
    }

    /// <summary>Lets the picture-sized target go until the next picture.</summary>
    public void Release()
    {
        _tile?.Dispose();
        _tile = null;
        _tilePixels = Array.Empty<byte>();
    }

    public void Dispose() => _tile?.Dispose();
}
