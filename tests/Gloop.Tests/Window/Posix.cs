namespace Gloop.Tests.Window;

/// <summary>Signals for the game under test: a polite stop, as a session ending sends it, and a hang.</summary>
internal static class Posix
{
    public const int SIGTERM = 15;

    // Linux's numbers: a stopped game is one that hangs, as far as anyone outside it can tell.
    public const int SIGSTOP = 19;
    public const int SIGCONT = 18;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    public static extern int kill(int pid, int signal);
}
