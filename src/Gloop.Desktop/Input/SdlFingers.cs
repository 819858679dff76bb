using Gloop.Desktop.Native;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gloop.Host.Input;

namespace Gloop.Desktop.Input;

/// <summary>
/// An event watch on the SDL library that MonoGame ships, handing every event to <see cref="ScreenFingers"/>.
/// </summary>
public sealed unsafe class SdlFingers : IDisposable
{
    private readonly nint _removeWatch;
    private GCHandle _self;

    private SdlFingers(ScreenFingers fingers, nint addWatch, nint removeWatch)
    {
        Fingers = fingers;
        _removeWatch = removeWatch;
        _self = GCHandle.Alloc(this);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)addWatch)(&OnEvent, GCHandle.ToIntPtr(_self));
    }

    public ScreenFingers Fingers { get; }

    /// <summary>Starts watching for finger events; null when the SDL library cannot be found.</summary>
    public static SdlFingers? TryStart(FingerTable table)
    {
        nint add = SdlNative.Function("SDL_AddEventWatch"), remove = SdlNative.Function("SDL_DelEventWatch");
        if (add == 0 || remove == 0) return null;
        // Fingers are read here; SDL must not also turn the first one into mouse clicks.
        SdlNative.SetHint("SDL_TOUCH_MOUSE_EVENTS"u8, "0"u8);
        return new SdlFingers(new ScreenFingers(table), add, remove);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(nint self, byte* e)
    {
        if (GCHandle.FromIntPtr(self).Target is SdlFingers watch) watch.Fingers.Receive(new ReadOnlySpan<byte>(e, ScreenFingers.EventBytes));
        return 1;
    }

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)_removeWatch)(&OnEvent, GCHandle.ToIntPtr(_self));
        _self.Free();
    }
}
