using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gloop.Desktop.Native;

/// <summary>
/// Notices, from SDL's window events, when the window's pixels may have been lost: shown, exposed,
/// resized or restored. A window that only presents when its picture changes must then draw again,
/// since without a compositor the desktop keeps no copy of a window's contents.
/// </summary>
public sealed unsafe class WindowExposure : IDisposable
{
    private const uint WindowEvent = 0x200;
    private const int EventOffset = 12;
    private static ReadOnlySpan<byte> Losing => [1 /* shown */, 3 /* exposed */, 5 /* resized */, 6 /* size changed */, 8 /* maximized */, 9 /* restored */];

    private readonly nint _removeWatch;
    private GCHandle _self;
    private volatile bool _exposed = true;

    private WindowExposure(nint addWatch, nint removeWatch)
    {
        _removeWatch = removeWatch;
        _self = GCHandle.Alloc(this);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)addWatch)(&OnEvent, GCHandle.ToIntPtr(_self));
    }

    /// <summary>Starts watching; null when the SDL library cannot be found (the window then draws on a timer alone).</summary>
    public static WindowExposure? TryStart()
    {
        nint add = SdlNative.Function("SDL_AddEventWatch"), remove = SdlNative.Function("SDL_DelEventWatch");
        return add == 0 || remove == 0 ? null : new WindowExposure(add, remove);
    }

    /// <summary>Whether the pixels may have been lost since the last call.</summary>
    public bool Take()
    {
        bool exposed = _exposed;
        _exposed = false;
        return exposed;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(nint self, byte* e)
    {
        if (*(uint*)e == WindowEvent && Losing.Contains(e[EventOffset]) && GCHandle.FromIntPtr(self).Target is WindowExposure watch) watch._exposed = true;
        return 1;
    }

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)_removeWatch)(&OnEvent, GCHandle.ToIntPtr(_self));
        _self.Free();
    }
}
