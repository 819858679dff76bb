using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;

namespace Gloop.Shelf;

/// <summary>The square of world around a slime that its thumbnail shows, with a little air around it.</summary>
internal static class SlimeFraming
{
    private const float Margin = 0.02f;

    /// <summary>Around the mesh as it is stretched now, or around a plain sprite.</summary>
    public static Bounds2 Around(SceneObject slime)
    {
        if (slime.GetComponent<SpriteMesh>() is { } mesh && mesh.Vertices.Length > 0)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var v in mesh.Vertices)
            {
                min = Vector2.Min(min, v);
                max = Vector2.Max(max, v);
            }
            return Square(new Bounds2(min, max));
        }
        var p = new Vector2(slime.Position.X, slime.Position.Y);
        var scale = slime.LossyScale;
        var size = slime.GetComponent<SpriteRenderer>()?.Sprite is { } sprite
            ? new Vector2(sprite.WorldWidth * MathF.Abs(scale.X), sprite.WorldHeight * MathF.Abs(scale.Y))
            : Vector2.One;
        return Square(new Bounds2(p - size / 2f, p + size / 2f));
    }

    private static Bounds2 Square(Bounds2 box)
    {
        float side = MathF.Max(box.Size.X, box.Size.Y) * (1f + 2f * Margin);
        var half = new Vector2(side / 2f);
        return new Bounds2(box.Center - half, box.Center + half);
    }
}
