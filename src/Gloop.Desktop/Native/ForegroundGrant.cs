using System.Runtime.InteropServices;

namespace Gloop.Desktop.Native;

/// <summary>
/// Windows lets only the program the user is working with bring a window to the front; another's
/// raise only flashes its taskbar button. A later copy, just started by the user, is that program
/// for a moment, so it hands the right on before it asks the running copy to come forward.
/// </summary>
internal static partial class ForegroundGrant
{
    private const int AnyProcess = -1;

    public static void HandOn()
    {
        if (OperatingSystem.IsWindows()) AllowSetForegroundWindow(AnyProcess);
    }

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AllowSetForegroundWindow(int processId);
}
