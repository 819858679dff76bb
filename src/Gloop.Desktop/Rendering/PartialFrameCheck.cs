using Gloop.Engine.Core;
using Gloop.Engine.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Proves the redraw of a frame's changed parts: after each one, the window's pixels are read and set
/// against the same frame drawn whole into a target of its own, and the log says how many frames
/// differed. Switching back from that target leaves the window cleared, so the frame is then drawn
/// whole into it, and the next one is again drawn in part over a frame known to be right. Only on when
/// <see cref="Variable"/> is set: it reads back two whole frames each time.
/// </summary>
public sealed class PartialFrameCheck : IDisposable
{
    public const string Variable = "GLOOP_CHECK_PARTIAL_FRAMES";

    /// <summary>Channels may differ by this much: one rounding of an 8-bit value.</summary>
    private const int Tolerance = 1;

    private readonly GraphicsDevice _device;
    private readonly SceneRenderer _renderer;
    private readonly DebugLog _log;
    private RenderTarget2D? _whole;
    private Color[] _window = Array.Empty<Color>(), _expected = Array.Empty<Color>();
    private int _checked, _differed;

    private PartialFrameCheck(GraphicsDevice device, SceneRenderer renderer, DebugLog log)
    {
        _device = device;
        _renderer = renderer;
        _log = log;
    }

    public static PartialFrameCheck? FromEnvironment(GraphicsDevice device, SceneRenderer renderer, DebugLog log) =>
        Environment.GetEnvironmentVariable(Variable) == "1" ? new PartialFrameCheck(device, renderer, log) : null;

    /// <summary>Called right after a frame was drawn in part into the window, before it is shown.</summary>
    public void AfterPartialFrame(Runtime runtime, Rectangle view)
    {
        var size = _device.PresentationParameters;
        int w = size.BackBufferWidth, h = size.BackBufferHeight;
        if (_window.Length != w * h)
        {
            _window = new Color[w * h];
            _expected = new Color[w * h];
            _whole?.Dispose();
            _whole = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        }
        _device.GetBackBufferData(_window);
        _device.SetRenderTarget(_whole);
        _renderer.Draw(runtime, view);
        _device.SetRenderTarget(null);
        _whole!.GetData(_expected);
        int worst = 0, pixels = 0;
        for (int i = 0; i < _window.Length; i++)
        {
            int d = Difference(_window[i], _expected[i]);
            if (d > Tolerance) pixels++;
            worst = Math.Max(worst, d);
        }
        _checked++;
        if (pixels > 0)
        {
            _differed++;
            _log.Log($"Partial frame check: frame {_checked} differs from the whole frame in {pixels} pixels, by up to {worst}");
        }
        _renderer.Draw(runtime, view);
    }

    private static int Difference(Color a, Color b) =>
        Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A)));

    public void Report() => _log.Log($"Partial frame check: {_checked} frames drawn in part, {_differed} differed from the whole frame");

    public void Dispose() => _whole?.Dispose();
}
