using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Gloop.Host.Screenshots;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Draws one object alone into a small square target, straight away and on the thread that owns the
/// GPU, and hands back the picture as PNG. Called while the scene is still whole, before it is left.
/// </summary>
public sealed class ThumbnailCamera : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SceneRenderer _renderer;
    private RenderTarget2D? _target;
    private byte[] _pixels = Array.Empty<byte>();

    public ThumbnailCamera(GraphicsDevice device, SceneRenderer renderer)
    {
        _device = device;
        _renderer = renderer;
    }

    public byte[] Render(SceneObject subject, Bounds2 area, int pixels)
    {
        if (_target == null || _target.Width != pixels)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(_device, pixels, pixels, false, SurfaceFormat.Color, DepthFormat.None);
            _pixels = new byte[pixels * pixels * 4];
        }
        var previous = _device.GetRenderTargets();
        _device.SetRenderTarget(_target);
        _renderer.DrawAlone(subject, area, new Rectangle(0, 0, pixels, pixels));
        _device.SetRenderTargets(previous);
        _target.GetData(_pixels);
        return PngEncoding.Encode(_pixels, pixels, pixels);
    }

    public void Dispose() => _target?.Dispose();
}
