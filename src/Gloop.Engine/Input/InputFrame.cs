/*
 * Collects a frame's touches in a fixed array whose first TouchCount slots are valid; Clear resets
 * that count and leaves the old touches behind it.
 */
namespace Gloop.Engine.Input;

/// <summary>What the host saw in one frame. Reused frame after frame, so building one allocates nothing.</summary>
public sealed class InputFrame
{
    public const int MaxTouches = 10;

    private readonly Touch[] _touches = new Touch[MaxTouches];

    public int TouchCount { get; private set; }
    public bool SecondaryButton { get; set; }
    public bool BackPressed { get; set; }

    /// <summary>
    /// Callers keep the index below TouchCount, since later slots may hold touches from earlier
    /// frames.
    /// </summary>
    public Touch this[int index] => _touches[index];

    public void Clear()
    {
        TouchCount = 0;
        SecondaryButton = false;
        BackPressed = false;
    }

    public void AddTouch(Touch touch)
    {
        // An eleventh touch is dropped silently.
        if (TouchCount < MaxTouches) _touches[TouchCount++] = touch;
    }

    internal void CopyTo(InputFrame other)
    {
        other.TouchCount = TouchCount;
        Array.Copy(_touches, other._touches, TouchCount);
        other.SecondaryButton = SecondaryButton;
        other.BackPressed = BackPressed;
    }
}
