using System.Collections.Concurrent;
using System.Diagnostics;

namespace Gloop.Desktop.Hosting;

/// <summary>
/// Time since the operating system started the process, for the start-up line in the log, and the
/// steps on the way to the first frame, from whichever thread made them, which a traced run logs.
/// </summary>
public static class StartupClock
{
    private static readonly Stopwatch SinceMain = Stopwatch.StartNew();
    // A class, not a tuple: a queue of a reference type is compiled ahead of time, one of a struct is not.
    private sealed record Step(string What, double Milliseconds, int Thread);

    private static readonly ConcurrentQueue<Step> Marks = new();

    public static double MillisecondsSinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Notes that a step of the start is done; cheap, so it costs the start nothing worth measuring.</summary>
    public static void Mark(string what) => Marks.Enqueue(new Step(what, SinceMain.Elapsed.TotalMilliseconds, Environment.CurrentManagedThreadId));

    /// <summary>The steps so far, one line each, in milliseconds since the process started (the runtime's own start comes before "main").</summary>
    public static IEnumerable<string> Lines()
    {
        double mainAt = MillisecondsSinceStart() - SinceMain.Elapsed.TotalMilliseconds;
        return Marks.Select(m => $"start: {mainAt + m.Milliseconds:0.0} ms {m.What} (thread {m.Thread})");
    }
}
