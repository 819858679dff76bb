using System.Runtime.InteropServices;

namespace Gloop.Desktop.Native;

/// <summary>
/// Asks an X11 window manager to bring a window to the user wherever it is, minimised or on another
/// workspace. SDL's raise says it comes from the application, with the time of the window's last
/// input, which window managers that guard against windows stealing the focus answer by leaving the
/// window where it is; and SDL's restore waits for the window to be mapped, which never happens while
/// it sits on another workspace. This request comes from the player starting the game a second time,
/// so it goes as a taskbar sends one for a click: to the window's workspace, then the window, with the
/// source a taskbar or pager gives. Nothing here waits for an answer.
/// </summary>
internal static unsafe partial class X11Activation
{
    private const int ClientMessage = 33;
    private const long SubstructureNotifyMask = 1L << 19, SubstructureRedirectMask = 1L << 20;
    private const long SourceUser = 2;
    private const long OnEveryWorkspace = 0xFFFFFFFF;
    private const nint AnyPropertyType = 0;
    private const string Library = "libX11.so.6";

    /// <summary>Brings a window that SDL made on X11 forward; without a window manager the map alone shows it.</summary>
    /// <returns>False on any other window system, where nothing was done.</returns>
    public static bool Activate(nint sdlWindow)
    {
        if (!OperatingSystem.IsLinux() || !SdlNative.TryGetX11Window(sdlWindow, out var display, out var window)) return false;
        try
        {
            var root = XDefaultRootWindow(display);
            XMapRaised(display, window);
            if (Cardinal(display, window, "_NET_WM_DESKTOP") is long workspace && workspace != OnEveryWorkspace)
                Ask(display, root, root, "_NET_CURRENT_DESKTOP", workspace);
            Ask(display, root, window, "_NET_ACTIVE_WINDOW", SourceUser);
            XFlush(display);
            return true;
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            // SDL made an X11 window without the library it loaded; SDL's own raise is left.
            return false;
        }
    }

    /// <summary>A window manager's request: a client message to the root window about <paramref name="about"/>.</summary>
    private static void Ask(nint display, nint root, nint about, string what, long first)
    {
        // XClientMessageEvent within the 24 longs of an XEvent: type, serial, send_event, display,
        // window, message type, format, then five longs of data (here the first, then "now").
        long* e = stackalloc long[24];
        new Span<long>(e, 24).Clear();
        *(int*)e = ClientMessage;
        e[4] = about;
        e[5] = XInternAtom(display, what, 0);
        *(int*)(e + 6) = 32;
        e[7] = first;
        XSendEvent(display, root, 0, SubstructureNotifyMask | SubstructureRedirectMask, e);
    }

    /// <summary>The first number of a window's property, or null when it has none.</summary>
    private static long? Cardinal(nint display, nint window, string property)
    {
        // An atom no one made yet (no window manager) is no property of the window; asking for it by
        // the atom None would be an X error, which ends the program.
        var atom = XInternAtom(display, property, 1);
        if (atom == 0) return null;
        byte* data = null;
        try
        {
            if (XGetWindowProperty(display, window, atom, 0, 1, 0, AnyPropertyType,
                    out _, out int format, out nuint items, out _, out data) != 0 || data == null || format != 32 || items < 1) return null;
            // Format 32 comes as C longs.
            return *(long*)data;
        }
        finally
        {
            if (data != null) XFree(data);
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(Library)]
    private static partial int XSendEvent(nint display, nint window, int propagate, long eventMask, long* e);

    [LibraryImport(Library)]
    private static partial int XMapRaised(nint display, nint window);

    [LibraryImport(Library)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, long offset, long length, int delete,
        nint requestedType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(Library)]
    private static partial int XFree(void* data);

    [LibraryImport(Library)]
    private static partial int XFlush(nint display);
}
