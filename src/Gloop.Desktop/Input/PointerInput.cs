using Gloop.Desktop.Native;
using Gloop.Engine.Input;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;
using Gloop.Host.Input;

namespace Gloop.Desktop.Input;

/// <summary>
/// Fills each frame's input: the fingers of a touch screen when it has them, else the mouse as a
/// finger (began on the press frame, moved or stationary while held, ended on release) with the
/// fingers it pinned with Ctrl; the right button for screenshots and Esc as the back key.
/// </summary>
public sealed class PointerInput : IDisposable
{
    private const uint SdlLeftButton = 1, SdlRightButton = 4;

    private readonly FingerTable _fingers = new();
    private readonly SdlFingers? _watch;
    private readonly ScreenFingers? _screen;

    public PointerInput()
    {
        Mouse = new MouseFingers(_fingers);
        _watch = SdlFingers.TryStart(_fingers);
        _screen = _watch?.Fingers;
    }

    /// <summary>The mouse finger and its pins, which the renderer marks with fingertips.</summary>
    public MouseFingers Mouse { get; }

    /// <summary>The keyboard, fed by the window's key events.</summary>
    public KeyPresses Keys { get; } = new();

    /// <summary>Fills the frame from the mouse, the keyboard and the touch screen's fingers.</summary>
    /// <param name="view">The game's view in the window, in pixels; positions are relative to its corner.</param>
    /// <param name="windowSize">The window's size in pixels.</param>
    public void Read(InputFrame frame, MouseState mouse, Microsoft.Xna.Framework.Rectangle view, Vector2 windowSize, bool windowActive)
    {
        // The loop took in events before it waited for this step's time; a press made while it waited
        // would otherwise reach the game (and be heard) a whole frame late.
        SdlNative.PumpEvents();
        frame.Clear();
        var origin = new Vector2(view.X, view.Y);
        _screen?.Apply(windowSize, origin);
        var (pointer, left, right) = Pointer(mouse);
        if (_screen?.TakeLeftPress() == true) Mouse.PressSeen();
        bool ctrl = Keys.HeldThisStep((int)Microsoft.Xna.Framework.Input.Keys.LeftControl) || Keys.HeldThisStep((int)Microsoft.Xna.Framework.Input.Keys.RightControl);
        Mouse.Read(pointer - origin, left, ctrl, windowActive, view.Height, _screen?.AnyDown == true);
        _fingers.Fill(frame);

        frame.SecondaryButton = windowActive && right;
        frame.BackPressed = Keys.TakePress((int)Microsoft.Xna.Framework.Input.Keys.Escape);
        Keys.EndStep();
    }

    /// <summary>The window lost focus: every finger is cancelled at once, before the next frame can miss it.</summary>
    public void FocusLost()
    {
        _screen?.FocusLost();
        Mouse.FocusLost();
        Keys.ReleaseAll();
    }

    /// <summary>
    /// MonoGame asks the X server for the pointer through a cache that some servers refresh only when a
    /// button changes, so a drag would stand still until the release; SDL's own record follows every
    /// motion event.
    /// </summary>
    private static (Vector2 Position, bool Left, bool Right) Pointer(MouseState mouse) =>
        SdlNative.TryGetMouseState(out int x, out int y, out uint buttons)
            ? (new Vector2(x, y), (buttons & SdlLeftButton) != 0, (buttons & SdlRightButton) != 0)
            : (new Vector2(mouse.X, mouse.Y), mouse.LeftButton == ButtonState.Pressed, mouse.RightButton == ButtonState.Pressed);

    public void Dispose() => _watch?.Dispose();
}
