using Gloop.Engine.Core;

namespace Gloop.Engine.UI;

/// <summary>
/// A control that calls its bindings: press ones when a finger comes down on it, click ones when the
/// finger lifts over it again. Not interactable, it ignores the pointer and is drawn dimmed.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Esc triggers this control, as a phone's back key would.</summary>
    public bool BackKey { get; set; }

    public List<MethodBinding> OnClick { get; } = new();
    public List<MethodBinding> OnPress { get; } = new();

    /// <summary>A finger is down on the control right now (drawn slightly pushed in).</summary>
    public bool IsPressed { get; internal set; }

    public void Click()
    {
        foreach (var b in OnClick.ToArray()) b.Invoke();
    }

    internal void Press()
    {
        foreach (var b in OnPress.ToArray()) b.Invoke();
    }
}
