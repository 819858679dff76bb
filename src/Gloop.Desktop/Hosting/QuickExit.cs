using System.Runtime.InteropServices;

namespace Gloop.Desktop.Hosting;

/// <summary>
/// Ends a run that failed, once its log and files are written, without tearing the window system
/// down: closing the display after a failed start can wait for ever on the software renderer's
/// threads, and a child's parent waiting for the game must not wait with it.
/// </summary>
internal static partial class QuickExit
{
    public static void Now(int code)
    {
        Console.Out.Flush();
        Console.Error.Flush();
        if (OperatingSystem.IsWindows()) Environment.Exit(code);
        ExitWithoutCleanup(code);
    }

    // _exit skips the atexit handlers of the native libraries, where the display is closed.
    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitWithoutCleanup(int code);
}
