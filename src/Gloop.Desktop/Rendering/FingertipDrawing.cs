using Gloop.Desktop.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineSprite = Gloop.Engine.Rendering.Sprite;
using Gloop.Host.Input;

namespace Gloop.Desktop.Rendering;

/// <summary>Marks each finger the mouse pinned with a fingertip, over everything else, where clicking ends it.</summary>
public sealed class FingertipDrawing
{
    private readonly SpriteTextures _sprites;
    private readonly EngineSprite _fingertip;
    private readonly MouseFingers _mouse;

    public FingertipDrawing(SpriteTextures sprites, EngineSprite fingertip, MouseFingers mouse)
    {
        _sprites = sprites;
        _fingertip = fingertip;
        _mouse = mouse;
    }

    /// <param name="viewport">Where the view is drawn in the target, which may be larger than the window (screenshots).</param>
    /// <param name="screenSize">The view's size in window pixels, the units the pins are kept in.</param>
    public void Draw(SpriteBatch batch, Rectangle viewport, System.Numerics.Vector2 screenSize)
    {
        if (_mouse.PinnedCount == 0) return;
        float diameter = 2f * MouseFingers.PinRadiusShare * viewport.Height;
        var region = _sprites.Region(_fingertip, diameter);
        var origin = new Vector2(region.Bounds.Width / 2f, region.Bounds.Height / 2f);
        var scale = new Vector2(diameter / region.Bounds.Width, diameter / region.Bounds.Height);
        for (int i = 0; i < _mouse.PinnedCount; i++)
        {
            var pin = _mouse.PinnedPosition(i);
            var centre = new Vector2(viewport.X + pin.X / screenSize.X * viewport.Width, viewport.Y + pin.Y / screenSize.Y * viewport.Height);
            batch.Draw(region.Texture, centre, region.Bounds, Color.White, 0f, origin, scale, SpriteEffects.None, 0f);
        }
    }
}
