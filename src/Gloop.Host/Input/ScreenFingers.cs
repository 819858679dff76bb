using System.Runtime.InteropServices;
using Gloop.Engine.Input;
using Vector2 = System.Numerics.Vector2;

namespace Gloop.Host.Input;

/// <summary>
/// A touch screen's fingers, read from SDL's finger events (MonoGame itself reports no fingers on the
/// desktop). SDL may deliver an event from whichever thread pushes it, so events wait in a fixed ring
/// under a lock until the frame takes them; nothing is allocated per event. The same events count the
/// left mouse button's presses: the button's state, looked at once a frame, misses a click that starts
/// and ends between two looks. The executable's event watch hands every SDL_Event here as it comes.
/// </summary>
public sealed class ScreenFingers
{
    /// <summary>The size of an SDL_Event, which every event watch is handed.</summary>
    public const int EventBytes = 56;

    private const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    private const uint MouseButtonDown = 0x401, TouchMouseId = uint.MaxValue;
    private const byte LeftButton = 1;
    private const int RingSize = 256;

    private readonly FingerTable _table;
    private readonly RawFinger[] _ring = new RawFinger[RingSize];
    private readonly Lock _ringLock = new();
    private readonly (long Device, long Finger, int Id)[] _down = new (long, long, int)[InputFrame.MaxTouches];
    private int _head, _queued, _downCount;
    private int _leftPresses;

    public ScreenFingers(FingerTable table) => _table = table;

    /// <summary>Whether the left mouse button went down since the last call, however briefly.</summary>
    public bool TakeLeftPress() => Interlocked.Exchange(ref _leftPresses, 0) > 0;

    /// <summary>Some finger of the touch screen is down.</summary>
    public bool AnyDown => _downCount > 0;

    /// <summary>Takes one SDL_Event, reading the fields it needs at their fixed offsets; any thread.</summary>
    public void Receive(ReadOnlySpan<byte> e)
    {
        if (e.Length < EventBytes) return;
        uint type = Read<uint>(e, 0);
        if (type is FingerDown or FingerUp or FingerMotion)
            Enqueue(new RawFinger(type, Read<long>(e, 8), Read<long>(e, 16), Read<float>(e, 24), Read<float>(e, 28)));
        // A mouse button event: the mouse's id at 12, the button at 16; touches SDL turns into clicks are not the mouse.
        else if (type == MouseButtonDown && Read<uint>(e, 12) != TouchMouseId && e[16] == LeftButton)
            Interlocked.Increment(ref _leftPresses);
    }

    /// <summary>Moves the events that arrived since the last frame into the finger table.</summary>
    /// <param name="windowSize">SDL gives positions as shares of the window; this turns them into pixels.</param>
    /// <param name="viewOrigin">Where the game's view starts in the window.</param>
    public void Apply(Vector2 windowSize, Vector2 viewOrigin)
    {
        lock (_ringLock)
        {
            for (; _queued > 0; _queued--, _head = (_head + 1) % RingSize)
            {
                ref readonly var e = ref _ring[_head];
                Apply(e, new Vector2(e.X, e.Y) * windowSize - viewOrigin);
            }
        }
    }

    /// <summary>Cancels every finger that is down; their later lifts, seen or not, are no longer theirs.</summary>
    public void FocusLost()
    {
        lock (_ringLock)
        {
            _head = (_head + _queued) % RingSize;
            _queued = 0;
        }
        for (int i = 0; i < _downCount; i++) _table.Cancel(_down[i].Id);
        _downCount = 0;
    }

    private void Apply(in RawFinger e, Vector2 position)
    {
        int slot = SlotOf(e.Device, e.Finger);
        if (e.Type == FingerDown)
        {
            if (slot >= 0 || _downCount == _down.Length) return;
            int id = _table.Press(position);
            if (id >= 0) _down[_downCount++] = (e.Device, e.Finger, id);
            return;
        }
        if (slot < 0) return;
        int fingerId = _down[slot].Id;
        _table.Move(fingerId, position);
        if (e.Type != FingerUp) return;
        _table.Lift(fingerId);
        _down[slot] = _down[--_downCount];
    }

    private int SlotOf(long device, long finger)
    {
        for (int i = 0; i < _downCount; i++)
            if (_down[i].Device == device && _down[i].Finger == finger) return i;
        return -1;
    }

    private void Enqueue(in RawFinger e)
    {
        lock (_ringLock)
        {
            // A full ring means frames have stopped taking events; a lost motion is harmless then.
            if (_queued == RingSize) return;
            _ring[(_head + _queued) % RingSize] = e;
            _queued++;
        }
    }

    private static T Read<T>(ReadOnlySpan<byte> e, int offset) where T : unmanaged => MemoryMarshal.Read<T>(e[offset..]);

    private readonly record struct RawFinger(uint Type, long Device, long Finger, float X, float Y);
}
