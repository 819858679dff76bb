namespace Gloop.Host.Input;

/// <summary>
/// Keys as the window's key events report them. One look at the keyboard a frame misses a tap that
/// starts and ends between two looks (a 10 ms press of Esc at 60 frames a second, often); events miss
/// nothing. Keys are MonoGame key codes as numbers; auto-repeat while a key is held is not a new press.
/// </summary>
public sealed class KeyPresses
{
    private const int Codes = 256;

    private readonly bool[] _down = new bool[Codes];
    private readonly bool[] _pressedSinceStep = new bool[Codes];
    private readonly int[] _unread = new int[Codes];

    public void Down(int key)
    {
        if ((uint)key >= Codes || _down[key]) return;
        _down[key] = true;
        _pressedSinceStep[key] = true;
        _unread[key]++;
    }

    public void Up(int key)
    {
        if ((uint)key < Codes) _down[key] = false;
    }

    /// <summary>Takes one press not yet acted on, so each press acts once, however short it was.</summary>
    public bool TakePress(int key)
    {
        if ((uint)key >= Codes || _unread[key] == 0) return false;
        _unread[key]--;
        return true;
    }

    /// <summary>Down now, or pressed at some moment since the last step: a modifier tapped with a release still counts.</summary>
    public bool HeldThisStep(int key) => (uint)key < Codes && (_down[key] || _pressedSinceStep[key]);

    /// <summary>Called after each step has read the keys.</summary>
    public void EndStep() => Array.Clear(_pressedSinceStep);

    /// <summary>
    /// The window lost the keyboard: a key released elsewhere sends no event here, and must not stay
    /// down (a stuck Ctrl would pin every finger) or swallow its next press as a repeat.
    /// </summary>
    public void ReleaseAll()
    {
        Array.Clear(_down);
        Array.Clear(_pressedSinceStep);
    }
}
