using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gloop.Desktop.Rendering;

/// <summary>Where a frame's sprites go: the sprite batch when drawing, the frame's signature when only looking.</summary>
public interface ISpriteSink
{
    void Draw(Texture2D texture, Vector2 position, Rectangle source, Color colour, float rotation, Vector2 origin, Vector2 scale, SpriteEffects effects);
}

/// <summary>Sprites into a sprite batch that has begun.</summary>
public sealed class BatchSink : ISpriteSink
{
    private readonly SpriteBatch _batch;

    public BatchSink(SpriteBatch batch) => _batch = batch;

    public void Draw(Texture2D texture, Vector2 position, Rectangle source, Color colour, float rotation, Vector2 origin, Vector2 scale, SpriteEffects effects) =>
        _batch.Draw(texture, position, source, colour, rotation, origin, scale, effects, 0f);
}
