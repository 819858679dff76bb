namespace Gloop.Engine.Input;

/// <summary>The touches of this frame and of the one before, as behaviours read them.</summary>
public sealed class InputState
{
    private readonly InputFrame _current = new();
    private readonly InputFrame _previous = new();
    private readonly InputFrame _endings = new();
    private readonly Touch[] _down = new Touch[InputFrame.MaxTouches];
    private int _downCount;
    private bool _hidden;

    public int TouchCount => Visible.TouchCount;
    public Touch GetTouch(int index) => index < 0 || index >= TouchCount ? throw new ArgumentOutOfRangeException(nameof(index)) : Visible[index];

    /// <summary>The right mouse button is held.</summary>
    public bool SecondaryButton => _current.SecondaryButton;
    public bool BackPressed => !_hidden && _current.BackPressed;

    private InputFrame Visible => _hidden ? _endings : _current;

    internal void Apply(InputFrame frame)
    {
        if (!_hidden) RememberDown();
        _current.CopyTo(_previous);
        frame.CopyTo(_current);
        _hidden = false;
    }

    /// <summary>
    /// For the rest of the frame behaviours see no touches and no back key (a modal overlay took them).
    /// Fingers they saw down last frame end for them here as cancelled, once, so nothing they held
    /// waits for a release the overlay keeps from them.
    /// </summary>
    internal void HideFromBehaviours()
    {
        _endings.Clear();
        for (int i = 0; i < _downCount; i++)
        {
            var finger = _down[i];
            for (int j = 0; j < _current.TouchCount; j++)
                if (_current[j].FingerId == finger.FingerId) finger = _current[j];
            _endings.AddTouch(finger with { Phase = TouchPhase.Canceled });
        }
        _downCount = 0;
        _hidden = true;
    }

    private void RememberDown()
    {
        _downCount = 0;
        for (int i = 0; i < _current.TouchCount; i++)
            if (_current[i].Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary) _down[_downCount++] = _current[i];
    }
}
