namespace Gloop.Tests.Window;

/// <summary>A polite stop for the game under test, as a session ending sends it.</summary>
internal static class Posix
{
    public const int SIGTERM = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    public static extern int kill(int pid, int signal);
}
