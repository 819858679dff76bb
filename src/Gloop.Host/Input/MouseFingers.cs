using Gloop.Engine.Input;
using Vector2 = System.Numerics.Vector2;

namespace Gloop.Host.Input;

/// <summary>
/// The mouse as a finger (down with the left button), and Ctrl to have more: a finger released with
/// Ctrl held stays down where it is, pinned, so a child can hold one part of the slime and pull another.
/// Clicking a pinned finger ends it; that click starts no new finger, and neither does a press while a
/// touch screen's fingers are down.
/// </summary>
public sealed class MouseFingers
{
    /// <summary>A pin's reach as a share of the view's height: the radius of the fingertip drawn on it.</summary>
    public const float PinRadiusShare = 40f / 1080f;

    private readonly FingerTable _table;
    private readonly int[] _pinned = new int[InputFrame.MaxTouches];
    private int _pinnedCount;
    private int _live = -1;
    private bool _wasDown;
    private bool _pressSeen;

    public MouseFingers(FingerTable table) => _table = table;

    public int PinnedCount => _pinnedCount;

    /// <summary>Where the pinned finger stays, in view pixels.</summary>
    public Vector2 PinnedPosition(int index) => _table.PositionOf(_pinned[index]);

    /// <summary>The button went down since the last frame (from its event), even if it is up again by now.</summary>
    public void PressSeen() => _pressSeen = true;

    /// <param name="position">The pointer in view pixels.</param>
    /// <param name="viewHeight">The view's height in pixels, which sizes a pin's reach.</param>
    /// <param name="otherFingersDown">A touch screen is in use: the pointer it drags along is not a finger of its own.</param>
    public void Read(Vector2 position, bool down, bool ctrl, bool windowActive, float viewHeight, bool otherFingersDown)
    {
        if (!windowActive)
        {
            FocusLost();
            return;
        }
        bool pressed = _pressSeen;
        _pressSeen = false;
        // Held at both looks but pressed in between: it was let go and pressed again within one frame.
        if (pressed && down && _wasDown)
        {
            Release(position, ctrl);
            _wasDown = false;
        }
        if ((down || pressed) && !_wasDown) Press(position, viewHeight * PinRadiusShare, otherFingersDown);
        else if (down && _live >= 0) _table.Move(_live, position);
        // Up at this look after a press seen since the last: a tap within one frame begins and ends.
        if (!down && (_wasDown || pressed)) Release(position, ctrl);
        _wasDown = down;
    }

    /// <summary>
    /// Cancels the live finger and every pin: the button may be released where the window cannot see
    /// it, and whatever the fingers held must not wait for a release that never comes.
    /// </summary>
    public void FocusLost()
    {
        if (_live >= 0) _table.Cancel(_live);
        _live = -1;
        _wasDown = false;
        CancelPins();
    }

    /// <summary>Ends every pinned finger as cancelled: pins belong to the screen they were left on.</summary>
    public void CancelPins()
    {
        for (int i = 0; i < _pinnedCount; i++) _table.Cancel(_pinned[i]);
        _pinnedCount = 0;
    }

    private void Press(Vector2 position, float reach, bool otherFingersDown)
    {
        int pin = PinAt(position, reach);
        if (pin >= 0)
        {
            _table.Lift(_pinned[pin]);
            _pinned[pin] = _pinned[--_pinnedCount];
        }
        else if (!otherFingersDown) _live = _table.Press(position);
    }

    private void Release(Vector2 position, bool ctrl)
    {
        if (_live < 0) return;
        _table.Move(_live, position);
        // One finger is always kept free for the pointer itself.
        if (ctrl && _pinnedCount < InputFrame.MaxTouches - 1)
        {
            _table.Hold(_live);
            _pinned[_pinnedCount++] = _live;
        }
        else _table.Lift(_live);
        _live = -1;
    }

    private int PinAt(Vector2 position, float reach)
    {
        int best = -1;
        float bestDistance = reach;
        for (int i = 0; i < _pinnedCount; i++)
        {
            float d = Vector2.Distance(PinnedPosition(i), position);
            if (d <= bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }
}
