using Gloop.Desktop.Native;

namespace Gloop.Desktop.Hosting;

/// <summary>
/// Whether the window landed on a real display. Without one SDL quietly falls back to drawing off
/// screen, and the game would run unseen, burning a core, with no word to the person who started it.
/// </summary>
public static class DisplayCheck
{
    private static readonly string[] Invisible = { "offscreen", "dummy" };

    private const string NotSet = "there is no display to open the window on (DISPLAY is not set)";

    /// <summary>Before SDL starts: on Linux a session with neither X nor Wayland has nowhere to show a window.</summary>
    public static string? BeforeWindow() =>
        OperatingSystem.IsLinux() && NoDisplayVariables() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")) ? NotSet : null;

    /// <returns>Null when the window SDL made can be seen, else why not, in a few words.</returns>
    public static string? AfterWindow()
    {
        var driver = SdlNative.CurrentVideoDriver();
        if (driver == null || !Invisible.Contains(driver, StringComparer.OrdinalIgnoreCase)) return null;
        // Someone who asked for it (a test rig, say) gets it.
        if (string.Equals(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"), driver, StringComparison.OrdinalIgnoreCase)) return null;
        return NoDisplayVariables() ? NotSet : $"cannot open a window on the display '{Environment.GetEnvironmentVariable("DISPLAY")}'";
    }

    private static bool NoDisplayVariables() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
