namespace Gloop.Desktop.Native;

/// <summary>
/// The names a Linux desktop matches the running window to its menu entry by. SDL would otherwise take
/// the program file's name, which differs between a source build and a package, so docks would show
/// the running game as an app of its own. SDL reads these from the environment when its video starts.
/// </summary>
internal static class WindowIdentity
{
    public static void Claim()
    {
        // X11 docks compare WM_CLASS with the menu entry's StartupWMClass.
        SdlNative.SetEnvironmentDefault("SDL_VIDEO_X11_WMCLASS"u8, "Gloop"u8);
        // Wayland compositors look the app id up as the menu entry's file name, gloop.desktop.
        SdlNative.SetEnvironmentDefault("SDL_VIDEO_WAYLAND_WMCLASS"u8, "gloop"u8);
        // What sound servers and other system lists call the program.
        SdlNative.SetEnvironmentDefault("SDL_APP_NAME"u8, "Gloop"u8);
    }
}
