using System.Diagnostics;
using Gloop.Engine.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineSprite = Gloop.Engine.Rendering.Sprite;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Shows the child, for a moment, that pictures cannot be saved (a full disk, a read-only folder): a
/// camera with a "no" badge in the view's top corner, while the button is held and briefly after.
/// Drawn over the window only, never into a picture.
/// </summary>
public sealed class ScreenshotNotice : IDisposable
{
    private const double ShowSeconds = 2.0, FadeSeconds = 0.4;
    private const float SizeShare = 0.13f, MarginShare = 0.025f;

    private readonly SpriteBatch _batch;
    private readonly SpriteTextures _sprites;
    private readonly EngineSprite _icon;
    private readonly DebugLog _log;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _until = double.NegativeInfinity;

    public ScreenshotNotice(GraphicsDevice device, SpriteTextures sprites, EngineSprite icon, DebugLog log)
    {
        _batch = new SpriteBatch(device);
        _sprites = sprites;
        _icon = icon;
        _log = log;
    }

    /// <summary>Called once a frame with whether saving fails and whether the child is asking for pictures.</summary>
    public void Update(bool savingFails, bool buttonHeld)
    {
        if (!savingFails || !buttonHeld) return;
        double now = _clock.Elapsed.TotalSeconds;
        if (now >= _until) _log.Log("Showing that screenshots cannot be saved");
        _until = now + ShowSeconds;
    }

    /// <summary>How strongly the notice shows now; 0 when it is not shown.</summary>
    public float Opacity => (float)Math.Clamp((_until - _clock.Elapsed.TotalSeconds) / FadeSeconds, 0.0, 1.0);

    public void Draw(Rectangle view)
    {
        // Read once: the notice is drawn as the frame's digest saw it.
        var opacity = Opacity;
        if (opacity <= 0f) return;
        float size = SizeShare * view.Height, margin = MarginShare * view.Height;
        var texture = _sprites.Get(_icon, size);
        var place = new Rectangle((int)(view.Right - margin - size), (int)(view.Y + margin), (int)size, (int)size);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        _batch.Draw(texture, place, Color.White * opacity);
        _batch.End();
    }

    public void Dispose() => _batch.Dispose();
}
