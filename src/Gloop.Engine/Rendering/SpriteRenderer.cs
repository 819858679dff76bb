/*
 * Holds a sprite's drawing settings and works out its world bounds from the object's position,
 * rotation and accumulated scale.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;

namespace Gloop.Engine.Rendering;

/// <summary>Draws a sprite centred on its object, tinted, on a sorting layer.</summary>
public sealed class SpriteRenderer : Component
{
    private string _sortingLayer = "Default";

    public Sprite? Sprite { get; set; }
    public Color4 Color { get; set; } = Color4.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }

    public string SortingLayerName
    {
        get => _sortingLayer;
        set
        {
            _sortingLayer = value;
            // Looked up on assignment, so readers get a plain number; an unknown name gives 1, the
            // index of "Default", though the name itself is kept.
            SortingLayerIndex = SortingLayers.IndexOf(value);
        }
    }

    /// <summary>
    /// Starts at 1 to match the initial "Default", which bypasses the setter.
    /// </summary>
    public int SortingLayerIndex { get; private set; } = 1;

    /// <summary>World-space axis-aligned bounds of the rotated, scaled sprite.</summary>
    public Bounds2 Bounds
    {
        get
        {
            var p = SceneObject.Position;
            // Without a sprite the bounds shrink to the object's position.
            if (Sprite == null) return new Bounds2(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
            var s = SceneObject.LossyScale;
            return Bounds2.OfRotatedRect(new Vector2(p.X, p.Y), new Vector2(Sprite.WorldWidth * s.X, Sprite.WorldHeight * s.Y), SceneObject.Rotation);
        }
    }
}
