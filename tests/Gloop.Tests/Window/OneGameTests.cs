/*
 * Starts real copies of the game as separate processes on a private X display and judges them by
 * exit code, printed text, files and window state. Two tests let one process hold a data folder
 * while RunAsync starts a later copy on the same folder; the later copy should exit with 0 and the
 * holder's window should come forward, or a note should appear when the holder is stopped. The
 * third test breaks an asset in a copy of the program and checks that many simultaneous starts all
 * fail promptly. Window changes happen in other processes, so the tests poll with a deadline
 * rather than expect them at once.
 */
using System.Diagnostics;
using Xunit;

namespace Gloop.Tests.Window;

/// <summary>A later copy of the game on a folder a running one holds, and starts that fail.</summary>
[Collection(RunAloneCollection.Name)]
public sealed class OneGameTests
{
    [Fact]
    public async Task A_later_copy_brings_the_running_window_forward_says_so_when_it_hangs_and_a_killed_holder_locks_no_one_out()
    {
        XDisplay.RequireTools();
        using var display = XDisplay.Start();
        var data = Directory.CreateTempSubdirectory("gloop-raise-").FullName;
        try
        {
            var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
            using var holder = DesktopProcess.Start(new[] { "--data-dir", data, "--verbose" }, env);
            // Reading starts at once and is not awaited, so the verbose output cannot fill the
            // pipe and block the holder.
            var holderOutput = holder.StandardOutput.ReadToEndAsync();
            display.Run("xdotool", "search", "--sync", "--name", "^Gloop$");
            // The first search waits until the window exists; this one fetches its id. It has to
            // be a single id, because SecondWindow later tells the note apart by comparing against
            // it.
            var window = display.Run("xdotool", "search", "--name", "^Gloop$").Trim();
            display.Run("xdotool", "windowminimize", "--sync", window);

            var (code, said, _) = await RunAsync(new[] { "--data-dir", data }, env);
            Assert.Equal(0, code);
            Assert.Contains("already open", said);
            // The running copy looks for the request a couple of times a second and takes it away.
            var request = Path.Combine(data, ".gloop.raise");
            // The file's disappearance is the sign that the holder acted, so this wait comes
            // before the visibility check below.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (File.Exists(request) && DateTime.UtcNow < until) await Task.Delay(50);
            Assert.False(File.Exists(request), "the running copy never took the request");
            // A minimised window is unmapped and --onlyvisible leaves it out, so finding the same
            // id shows that the window was restored.
            Assert.Contains(window, display.Run("xdotool", "search", "--onlyvisible", "--name", "^Gloop$"));
            Assert.EndsWith("; its window comes to the front", said.Trim());

            // A running copy that hangs cannot come forward: the later copy says so, and shows a note of
            // its own for those who cannot read the line, without touching the folder.
            Assert.Equal(0, Posix.kill(holder.Id, Posix.SIGSTOP));
            // The picture lies outside the data folder, otherwise taking it would change the
            // listing that is compared below.
            var shot = Path.Combine(Path.GetTempPath(), $"gloop-note-{Guid.NewGuid():N}.png");
            try
            {
                // Taken after the holder is stopped: a stopped process writes nothing, so a
                // difference in the second listing would come from the later copy.
                var before = Listing(data);
                // Not awaited yet, because the note has to be found and photographed while this
                // copy is still running.
                var later = RunAsync(new[] { "--data-dir", data }, env);
                var note = await SecondWindow(display, window, TimeSpan.FromSeconds(20));
                // The note draws its picture on its first frames; give them a moment.
                await Task.Delay(600);
                display.Run("import", "-window", note, shot);
                var (stuckCode, stuckSaid, _) = await later;
                Assert.Equal(0, stuckCode);
                Assert.Equal($"gloop: Gloop is already open on {data}, but its window does not answer; close it before starting Gloop again", stuckSaid.Trim());
                Assert.Equal(before, Listing(data));
                AssertShowsTheNote(display, shot);
            }
            finally
            {
                // In the finally block so that the holder is resumed even when a check above
                // fails.
                Posix.kill(holder.Id, Posix.SIGCONT);
                File.Delete(shot);
            }

            // Kill gives the holder no chance to tidy up, so the next start meets whatever a
            // crashed copy would leave in the folder.
            holder.Kill();
            await holder.WaitForExitAsync();
            var (again, _, _) = await RunAsync(new[] { "--data-dir", data, "--frames", "30" }, env);
            Assert.Equal(0, again);
            // One line comes from the holder and one from the start after the kill. The two later
            // copies in between must have added none to this log.
            Assert.Equal(2, File.ReadAllLines(Path.Combine(data, "gloop.log")).Count(l => l.StartsWith("First frame drawn", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [SkippableFact]
    public async Task Under_a_window_manager_a_later_copy_brings_the_window_from_another_workspace_and_minimised_and_it_keeps_running()
    {
        XDisplay.RequireTools("the window manager's test", "openbox");
        using var display = XDisplay.Start();
        var data = Directory.CreateTempSubdirectory("gloop-workspaces-").FullName;
        var config = Path.Combine(data, "..", $"gloop-openbox-{Guid.NewGuid():N}.xml");
        // Two desktops, numbered 0 and 1: the window starts on 0, and desktop 1 serves as the
        // other workspace.
        File.WriteAllText(config, "<?xml version=\"1.0\"?><openbox_config xmlns=\"http://openbox.org/3.4/rc\"><desktops><number>2</number></desktops></openbox_config>");
        var manager = new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--config-file", config }) manager.ArgumentList.Add(a);
        manager.Environment["DISPLAY"] = display.Name;
        using var openbox = Process.Start(manager)!;
        try
        {
            var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
            using var holder = DesktopProcess.Start(new[] { "--data-dir", data, "--window", "480x720" }, env);
            var window = display.Run("xdotool", "search", "--sync", "--name", "^Gloop$").Split('\n')[0].Trim();
            // Until the manager has put the window on a desktop the answer is not "0", and moving
            // or minimising it earlier would race with the manager.
            await WaitFor(() => Xdotool(display, "get_desktop_for_window", window) == "0", "the window manager to take the window");
            // Each case relies on the one before having ended with desktop 0 showing and the
            // window restored and active, which the wait at the end of the loop ensures.
            var ways = new (string Name, string[][] Away)[]
            {
                ("on another workspace", [["set_desktop", "1"]]),
                ("minimised", [["windowminimize", window]]),
                ("minimised on another workspace", [["windowminimize", window], ["set_desktop", "1"]]),
            };
            foreach (var (name, away) in ways)
            {
                foreach (var step in away) display.Run("xdotool", step);
                var (code, said, _) = await RunAsync(new[] { "--data-dir", data }, env);
                Assert.Equal(0, code);
                Assert.Equal($"gloop: Gloop is already open on {data}; its window comes to the front", said.Trim());
                // All three must hold at the same moment: the user's desktop is the window's own,
                // the window is not iconified, and it has the focus.
                await WaitFor(() => Xdotool(display, "get_desktop") == "0"
                    && display.Run("xprop", "-id", window, "WM_STATE").Contains("Normal", StringComparison.Ordinal)
                    && Xdotool(display, "getactivewindow") == window, "the window " + name + " to come to the user");
            }
            holder.Kill();
            await holder.WaitForExitAsync();
        }
        finally
        {
            openbox.Kill();
            File.Delete(config);
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>What xdotool says, or nothing while it has nothing to say (no window with the focus yet).</summary>
    private static string Xdotool(XDisplay display, params string[] args)
    {
        // A failed call becomes an empty string, which equals no expected answer, so WaitFor
        // simply asks again.
        try
        {
            return display.Run("xdotool", args).Trim();
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }

    private static async Task WaitFor(Func<bool> condition, string what)
    {
        // The condition is tested before the deadline, so it is tried at least once even if the
        // time is already up.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("waited too long for " + what);
            await Task.Delay(50);
        }
    }

    [Fact]
    public async Task A_start_that_fails_exits_at_once_every_time_even_many_at_a_time()
    {
        // 48 runs in groups of 12 make 4 batches. Runs must be a multiple of Together, or the
        // division drops the remainder while the final message still counts it.
        const int Runs = 48;
        const int Together = 12;
        XDisplay.RequireTools();
        using var display = XDisplay.Start();
        var exe = DesktopProcess.Executable;
        var copy = Directory.CreateTempSubdirectory("gloop-broken-exit-").FullName;
        try
        {
            // Folders come first, since File.Copy does not create missing ones.
            foreach (var dir in Directory.EnumerateDirectories(Path.GetDirectoryName(exe)!, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(copy, Path.GetRelativePath(Path.GetDirectoryName(exe)!, dir)));
            foreach (var file in Directory.EnumerateFiles(Path.GetDirectoryName(exe)!, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(copy, Path.GetRelativePath(Path.GetDirectoryName(exe)!, file)));
            // Cut off halfway: found by the worker that reads every scene while the first one shows.
            File.WriteAllText(Path.Combine(copy, "assets/art/shape/tray.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><g><path d=\"M0 0");
            var game = Path.Combine(copy, Path.GetFileName(exe));
            var slow = new List<string>();
            for (int batch = 0; batch < Runs / Together; batch++)
            {
                // The query is lazy: the twelve processes start when Task.WhenAll enumerates it,
                // and the next batch waits until all of them have ended.
                var runs = Enumerable.Range(0, Together).Select(async i =>
                {
                    var clock = Stopwatch.StartNew();
                    // Each run has its own data folder, such as data2-7, so none finds another
                    // copy holding it and exits with 0 instead of failing.
                    var (code, _, err) = await RunAsync(new[] { "--data-dir", Path.Combine(copy, $"data{batch}-{i}") }, new Dictionary<string, string> { ["DISPLAY"] = display.Name }, game);
                    return (code, err, clock.Elapsed);
                });
                foreach (var (code, err, took) in await Task.WhenAll(runs))
                {
                    Assert.Equal(1, code);
                    Assert.Contains("tray.svg", err);
                    // Slow runs are gathered rather than failed on the spot, so the final message
                    // gives their number and times. A run that never exits comes back as -1 and
                    // already fails the exit code check.
                    if (took > TimeSpan.FromSeconds(5)) slow.Add($"{took.TotalSeconds:0.0} s");
                }
            }
            Assert.True(slow.Count == 0, $"{slow.Count} of {Runs} failed starts took over 5 s to exit: {string.Join(", ", slow)}");
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>Every file in the folder with its size and time of writing.</summary>
    private static string Listing(string folder) => string.Join("\n", new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories)
        .OrderBy(f => f.FullName, StringComparer.Ordinal).Select(f => $"{f.FullName} {f.Length} {f.LastWriteTimeUtc.Ticks}"));

    /// <summary>The id of a window named Gloop other than <paramref name="first"/>, once there is one.</summary>
    private static async Task<string> SecondWindow(XDisplay display, string first, TimeSpan patience)
    {
        var until = DateTime.UtcNow + patience;
        while (true)
        {
            // Both windows bear the same name, so only the id separates the note from the stuck
            // window.
            var other = display.Run("xdotool", "search", "--name", "^Gloop$").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .FirstOrDefault(id => id != first);
            if (other != null) return other;
            if (DateTime.UtcNow > until) throw new TimeoutException("no note came up beside the stuck window");
            await Task.Delay(100);
        }
    }

    /// <summary>The note's warm ground, the plum of its outlines and the blue of its arrow, rather than a black or empty window.</summary>
    private static void AssertShowsTheNote(XDisplay display, string shot)
    {
        // Pixels near the colour become a marker colour the note does not use, then white; all others black.
        double Share(string colour) => double.Parse(display.Run("convert", shot, "-alpha", "off", "-fuzz", "12%", "-fill", "#00FF00", "-opaque", colour,
            "-fuzz", "0", "-fill", "black", "+opaque", "#00FF00", "-fill", "white", "-opaque", "#00FF00", "-format", "%[fx:mean]", "info:"),
            System.Globalization.CultureInfo.InvariantCulture);
        // The mean of a black and white picture is the share of white pixels: 0.35 asks for 42,000
        // of the 120,000 in a 400 by 300 shot. The upper bounds matter too, since a window filled
        // with one colour would score 1.
        Assert.InRange(Share("#FFEBD8"), 0.35, 0.9);
        Assert.InRange(Share("#4A2545"), 0.02, 0.3);
        Assert.InRange(Share("#6CC6FF"), 0.005, 0.2);
    }

    /// <summary>Runs to the end (killed after a minute, which fails the caller's checks) and returns the exit code and output.</summary>
    private static async Task<(int Code, string Out, string Err)> RunAsync(string[] args, Dictionary<string, string> env, string? game = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(game ?? DesktopProcess.Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        // These are added to the inherited environment, replacing only variables of the same name.
        foreach (var (k, v) in env) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        // Both pipes are drained while the process runs; waiting for the exit first could deadlock
        // once one of them filled up.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        try
        {
            // The timeout ends only the waiting, not the process, which is why the handler kills
            // it. The readers can then reach the end of their streams.
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (TimeoutException)
        {
            p.Kill(entireProcessTree: true);
            return (-1, await output, "did not exit: " + await error);
        }
        return (p.ExitCode, await output, await error);
    }
}
