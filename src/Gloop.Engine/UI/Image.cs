using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical }

/// <summary>
/// A sprite stretched over its rect, or a plain block of its colour when it has none. A fill amount
/// below 1 shows only part of it, from the left or the bottom.
/// </summary>
public sealed class Image : Component
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set; the image's own sprite stays as it was.</summary>
    public Sprite? OverrideSprite { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;
    public Color4 Color { get; set; } = Color4.White;
    public FillMethod FillMethod { get; set; }

    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Catches the pointer, so controls behind it cannot be pressed through it.</summary>
    public bool RaycastTarget { get; set; }
}
