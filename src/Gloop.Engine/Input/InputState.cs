namespace Gloop.Engine.Input;

/// <summary>The touches of this frame and of the one before, as behaviours read them.</summary>
public sealed class InputState
{
    private readonly InputFrame _current = new();
    private readonly InputFrame _previous = new();
    private bool _hidden;

    public int TouchCount => _hidden ? 0 : _current.TouchCount;
    public Touch GetTouch(int index) => index < 0 || index >= TouchCount ? throw new ArgumentOutOfRangeException(nameof(index)) : _current[index];

    /// <summary>The right mouse button is held.</summary>
    public bool SecondaryButton => _current.SecondaryButton;
    public bool BackPressed => !_hidden && _current.BackPressed;

    internal void Apply(InputFrame frame)
    {
        _current.CopyTo(_previous);
        frame.CopyTo(_current);
        _hidden = false;
    }

    /// <summary>For the rest of the frame behaviours see no touches and no back key (a modal overlay took them).</summary>
    internal void HideFromBehaviours() => _hidden = true;
}
