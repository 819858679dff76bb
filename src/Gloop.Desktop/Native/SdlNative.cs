using System.Runtime.InteropServices;

namespace Gloop.Desktop.Native;

/// <summary>The few SDL2 calls MonoGame does not expose, made on the SDL library that MonoGame ships.</summary>
internal static unsafe class SdlNative
{
    private static readonly nint Library = Load();

    private static nint Load()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "libSDL2.so", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib" })
        {
            if (NativeLibrary.TryLoad(name, typeof(SdlNative).Assembly, null, out var handle)) return handle;
            var local = Path.Combine(AppContext.BaseDirectory, name);
            if (NativeLibrary.TryLoad(local, out handle)) return handle;
        }
        return 0;
    }

    public static nint Function(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var f) ? f : 0;

    public static bool SetScreenSaver(bool enabled)
    {
        var f = Function(enabled ? "SDL_EnableScreenSaver" : "SDL_DisableScreenSaver");
        if (f == 0) return false;
        ((delegate* unmanaged[Cdecl]<void>)f)();
        return true;
    }

    /// <summary>Brings a window to the front, restored if it was minimised.</summary>
    public static void RaiseWindow(nint window)
    {
        const uint minimised = 0x40;
        var flags = Function("SDL_GetWindowFlags");
        var restore = Function("SDL_RestoreWindow");
        var raise = Function("SDL_RaiseWindow");
        if (window == 0 || flags == 0 || restore == 0 || raise == 0) return;
        // On X11, SDL's restore maps the window and waits for it to be mapped, which a window manager
        // never does while the window sits on another workspace: the game would hang there. The
        // window manager is asked instead, and restores, moves and maps it in its own time.
        if (X11Activation.Activate(window)) return;
        // Only a minimised window: restoring a full-screen one would take it out of full screen.
        if ((((delegate* unmanaged[Cdecl]<nint, uint>)flags)(window) & minimised) != 0) ((delegate* unmanaged[Cdecl]<nint, void>)restore)(window);
        ((delegate* unmanaged[Cdecl]<nint, void>)raise)(window);
    }

    /// <summary>The X11 connection and window id under an SDL window; false on any other window system.</summary>
    public static bool TryGetX11Window(nint window, out nint display, out nint x11Window)
    {
        (display, x11Window) = (0, 0);
        var version = Function("SDL_GetVersion");
        var info = Function("SDL_GetWindowWMInfo");
        if (window == 0 || version == 0 || info == 0) return false;
        // SDL_SysWMinfo: the caller's SDL version (three bytes), the window system (an int at 4), then
        // for X11 the display and the window (at 8 and 16) in a union of 64 bytes.
        const int X11 = 2;
        Span<byte> wm = stackalloc byte[128];
        fixed (byte* p = wm)
        {
            ((delegate* unmanaged[Cdecl]<byte*, void>)version)(p);
            if (((delegate* unmanaged[Cdecl]<nint, byte*, int>)info)(window, p) == 0 || *(int*)(p + 4) != X11) return false;
            (display, x11Window) = (*(nint*)(p + 8), *(nint*)(p + 16));
        }
        return display != 0 && x11Window != 0;
    }

    /// <summary>Sets an SDL hint; both texts are UTF-8 without the terminating zero.</summary>
    public static bool SetHint(ReadOnlySpan<byte> name, ReadOnlySpan<byte> value)
    {
        var f = Function("SDL_SetHint");
        if (f == 0) return false;
        fixed (byte* p = ZeroTerminatedPair(name, value)) return ((delegate* unmanaged[Cdecl]<byte*, byte*, int>)f)(p, p + name.Length + 1) != 0;
    }

    /// <summary>Name and value one after the other, each ending in a zero, as C strings.</summary>
    private static byte[] ZeroTerminatedPair(ReadOnlySpan<byte> name, ReadOnlySpan<byte> value)
    {
        var text = new byte[name.Length + value.Length + 2];
        name.CopyTo(text);
        value.CopyTo(text.AsSpan(name.Length + 1));
        return text;
    }

    /// <summary>
    /// Sets a variable in the process's native environment, where SDL reads the settings it takes only
    /// from there; one the player set already is kept. Both texts are UTF-8 without the terminating zero.
    /// </summary>
    public static bool SetEnvironmentDefault(ReadOnlySpan<byte> name, ReadOnlySpan<byte> value)
    {
        var f = Function("SDL_setenv");
        if (f == 0) return false;
        fixed (byte* p = ZeroTerminatedPair(name, value)) return ((delegate* unmanaged[Cdecl]<byte*, byte*, int, int>)f)(p, p + name.Length + 1, 0) == 0;
    }

    /// <summary>The pointer as SDL's own mouse events left it, in window pixels; false without SDL.</summary>
    /// <summary>Takes in the window system's waiting events now, so the state read next is this moment's.</summary>
    public static void PumpEvents()
    {
        var f = Function("SDL_PumpEvents");
        if (f != 0) ((delegate* unmanaged[Cdecl]<void>)f)();
    }

    public static bool TryGetMouseState(out int x, out int y, out uint buttons)
    {
        var f = Function("SDL_GetMouseState");
        int px = 0, py = 0;
        buttons = f == 0 ? 0 : ((delegate* unmanaged[Cdecl]<int*, int*, uint>)f)(&px, &py);
        (x, y) = (px, py);
        return f != 0;
    }

    /// <summary>The first display's desktop size, starting SDL's video for it; false without SDL or a display.</summary>
    public static bool TryGetDesktopSize(out int width, out int height)
    {
        (width, height) = (0, 0);
        var init = Function("SDL_InitSubSystem");
        var mode = Function("SDL_GetDesktopDisplayMode");
        if (init == 0 || mode == 0) return false;
        const uint Video = 0x20;
        if (((delegate* unmanaged[Cdecl]<uint, int>)init)(Video) != 0) return false;
        // SDL_DisplayMode: format, w, h, refresh rate, driver data.
        Span<byte> found = stackalloc byte[32];
        fixed (byte* p = found)
        {
            if (((delegate* unmanaged[Cdecl]<int, byte*, int>)mode)(0, p) != 0) return false;
            width = *(int*)(p + 4);
            height = *(int*)(p + 8);
        }
        return width > 0 && height > 0;
    }

    /// <summary>The name of the video driver SDL runs on ("x11", "wayland", "offscreen"...), or null.</summary>
    public static string? CurrentVideoDriver()
    {
        var f = Function("SDL_GetCurrentVideoDriver");
        if (f == 0) return null;
        var name = ((delegate* unmanaged[Cdecl]<byte*>)f)();
        return name == null ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)name);
    }
}
