using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gloop.Desktop.Platform;
using Gloop.Engine.Input;
using Vector2 = System.Numerics.Vector2;

namespace Gloop.Desktop.Input;

/// <summary>
/// A touch screen's fingers, read from SDL's finger events through an event watch on the SDL library
/// that MonoGame ships (MonoGame itself reports no fingers on the desktop). SDL may call the watch
/// from whichever thread pushes an event, so events wait in a fixed ring under a lock until the frame
/// takes them; nothing is allocated per event. The same watch counts the left mouse button's presses:
/// the button's state, looked at once a frame, misses a click that starts and ends between two looks.
/// </summary>
public sealed unsafe class SdlFingers : IDisposable
{
    private const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    private const uint MouseButtonDown = 0x401, TouchMouseId = uint.MaxValue;
    private const byte LeftButton = 1;
    private const int RingSize = 256;

    private readonly FingerTable _table;
    private readonly RawFinger[] _ring = new RawFinger[RingSize];
    private readonly Lock _ringLock = new();
    private readonly (long Device, long Finger, int Id)[] _down = new (long, long, int)[InputFrame.MaxTouches];
    private readonly nint _removeWatch;
    private GCHandle _self;
    private int _head, _queued, _downCount;
    private int _leftPresses;

    private SdlFingers(FingerTable table, nint addWatch, nint removeWatch)
    {
        _table = table;
        _removeWatch = removeWatch;
        _self = GCHandle.Alloc(this);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)addWatch)(&OnEvent, GCHandle.ToIntPtr(_self));
    }

    /// <summary>Starts watching for finger events; null when the SDL library cannot be found.</summary>
    public static SdlFingers? TryStart(FingerTable table)
    {
        nint add = SdlNative.Function("SDL_AddEventWatch"), remove = SdlNative.Function("SDL_DelEventWatch");
        if (add == 0 || remove == 0) return null;
        // Fingers are read here; SDL must not also turn the first one into mouse clicks.
        SdlNative.SetHint("SDL_TOUCH_MOUSE_EVENTS"u8, "0"u8);
        return new SdlFingers(table, add, remove);
    }

    /// <summary>Whether the left mouse button went down since the last call, however briefly.</summary>
    public bool TakeLeftPress() => Interlocked.Exchange(ref _leftPresses, 0) > 0;

    /// <summary>Some finger of the touch screen is down.</summary>
    public bool AnyDown => _downCount > 0;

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

    /// <summary>SDL's event watch; reads the finger event's fields at their fixed offsets in SDL_Event.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(nint self, byte* e)
    {
        uint type = *(uint*)e;
        if (type is FingerDown or FingerUp or FingerMotion && GCHandle.FromIntPtr(self).Target is SdlFingers fingers)
            fingers.Enqueue(new RawFinger(type, *(long*)(e + 8), *(long*)(e + 16), *(float*)(e + 24), *(float*)(e + 28)));
        // A mouse button event: the mouse's id at 12, the button at 16; touches SDL turns into clicks are not the mouse.
        else if (type == MouseButtonDown && *(uint*)(e + 12) != TouchMouseId && e[16] == LeftButton
                 && GCHandle.FromIntPtr(self).Target is SdlFingers watcher)
            Interlocked.Increment(ref watcher._leftPresses);
        return 1;
    }

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)_removeWatch)(&OnEvent, GCHandle.ToIntPtr(_self));
        _self.Free();
    }

    private readonly record struct RawFinger(uint Type, long Device, long Finger, float X, float Y);
}
