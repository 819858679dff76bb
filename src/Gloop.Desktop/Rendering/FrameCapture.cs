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
    private readonly GraphicsDevice _device;
    private readonly SceneRenderer _renderer;
    private readonly int _maxTile;
    private RenderTarget2D? _tile;
    private Color[] _tilePixels = Array.Empty<Color>();

    public FrameCapture(GraphicsDevice device, SceneRenderer renderer, int maxTile = 0)
    {
        _device = device;
        _renderer = renderer;
        _maxTile = maxTile > 0 ? maxTile : device.GraphicsProfile == GraphicsProfile.HiDef ? 4096 : 2048;
    }

    /// <summary>Fills <paramref name="into"/> (RGBA, at least width * height * 4 bytes) with the frame at that size.</summary>
    public void Capture(Runtime runtime, int width, int height, byte[] into)
    {
        int tileW = Math.Min(width, _maxTile), tileH = Math.Min(height, _maxTile);
        if (_tile == null || _tile.Width != tileW || _tile.Height != tileH)
        {
            _tile?.Dispose();
            _tile = new RenderTarget2D(_device, tileW, tileH, false, SurfaceFormat.Color, DepthFormat.None);
            _tilePixels = new Color[tileW * tileH];
        }
        for (int top = 0; top < height; top += tileH)
        {
            for (int left = 0; left < width; left += tileW)
            {
                int w = Math.Min(tileW, width - left), h = Math.Min(tileH, height - top);
                _device.SetRenderTarget(_tile);
                _renderer.Draw(runtime, new Rectangle(-left, -top, width, height));
                _device.SetRenderTarget(null);
                _tile.GetData(0, new Rectangle(0, 0, w, h), _tilePixels, 0, w * h);
                CopyRows(_tilePixels, w, h, into, width, left, top);
            }
        }
    }

    private static void CopyRows(Color[] tile, int w, int h, byte[] into, int width, int left, int top)
    {
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(tile.AsSpan(0, w * h));
        for (int row = 0; row < h; row++)
            bytes.Slice(row * w * 4, w * 4).CopyTo(into.AsSpan(((top + row) * width + left) * 4, w * 4));
    }

    public void Dispose() => _tile?.Dispose();
}
