using Gloop.Engine.Input;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;

namespace Gloop.Desktop.Input;

/// <summary>
/// Turns the mouse into finger 0 (began on the press frame, moved or stationary while held, ended on
/// release), reads the right button for screenshots and Esc as the back key.
/// </summary>
public sealed class PointerInput
{
    private bool _wasDown;
    private Vector2 _last;
    private bool _escWasDown;

    /// <summary>Fills the frame from the current mouse and keyboard; positions are relative to the game's view.</summary>
    public void Read(InputFrame frame, MouseState mouse, KeyboardState keys, Vector2 viewOrigin, bool windowActive)
    {
        frame.Clear();
        bool down = windowActive && mouse.LeftButton == ButtonState.Pressed;
        var position = new Vector2(mouse.X, mouse.Y) - viewOrigin;
        if (down && !_wasDown) frame.AddTouch(new Touch(0, position, TouchPhase.Began));
        else if (down) frame.AddTouch(new Touch(0, position, position == _last ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (_wasDown) frame.AddTouch(new Touch(0, windowActive ? position : _last, windowActive ? TouchPhase.Ended : TouchPhase.Canceled));
        _wasDown = down;
        _last = position;

        frame.SecondaryButton = windowActive && mouse.RightButton == ButtonState.Pressed;
        bool esc = keys.IsKeyDown(Keys.Escape);
        frame.BackPressed = esc && !_escWasDown;
        _escWasDown = esc;
    }
}
