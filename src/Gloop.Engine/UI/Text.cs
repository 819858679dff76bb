/*
 * Holds a text's content and style as plain settable values, and does no measuring or wrapping
 * itself.
 */
using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;

namespace Gloop.Engine.UI;

public enum TextAlignment { Left, Center, Right }

/// <summary>Text drawn inside its rect, wrapped to its width.</summary>
public sealed class Text : Component
{
    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 36f;
    public Color4 Color { get; set; } = new(0.29f, 0.145f, 0.27f);
    /// <summary>
    /// Without this initialiser it would start as Left, the enum's zero value.
    /// </summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; } = true;
    public bool Underline { get; set; }
}
