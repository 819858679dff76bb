using System.Diagnostics;

namespace Gloop.Desktop.Hosting;

/// <summary>Time since the operating system started the process, for the start-up line in the log.</summary>
public static class StartupClock
{
    public static double MillisecondsSinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
