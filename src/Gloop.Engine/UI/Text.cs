using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;

namespace Gloop.Engine.UI;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text drawn inside its rect, wrapped to its width. A text named by <see cref="Key"/> is read from the
/// runtime's wording each time it is shown, so choosing another language changes it at once.
/// </summary>
public sealed class Text : Component
{
    private string _content = "";

    /// <summary>The wording's key for this text; null for a text set in code.</summary>
    public string? Key { get; set; }

    public string Content
    {
        get => Key != null && IsAttached && SceneObject.Runtime is { } runtime ? runtime.Services.Wording[Key] : _content;
        set
        {
            _content = value;
            Key = null;
        }
    }

    public float FontSize { get; set; } = 36f;
    public Color4 Color { get; set; } = new(0.29f, 0.145f, 0.27f);
    /// <summary>
    /// Without this initialiser it would start as Left, the enum's zero value.
    /// </summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; } = true;
    public bool Underline { get; set; }
}
