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
            var holderOutput = holder.StandardOutput.ReadToEndAsync();
            display.Run("xdotool", "search", "--sync", "--name", "^Gloop$");
            var window = display.Run("xdotool", "search", "--name", "^Gloop$").Trim();
            display.Run("xdotool", "windowminimize", "--sync", window);

            var (code, said, _) = await RunAsync(new[] { "--data-dir", data }, env);
            Assert.Equal(0, code);
            Assert.Contains("already open", said);
            // The running copy looks for the request a couple of times a second and takes it away.
            var request = Path.Combine(data, ".gloop.raise");
            var until = DateTime.UtcNow.AddSeconds(10);
            while (File.Exists(request) && DateTime.UtcNow < until) await Task.Delay(50);
            Assert.False(File.Exists(request), "the running copy never took the request");
            Assert.Contains(window, display.Run("xdotool", "search", "--onlyvisible", "--name", "^Gloop$"));
            Assert.EndsWith("; its window comes to the front", said.Trim());

            // A running copy that hangs cannot come forward; the later copy says so and takes its request back.
            Assert.Equal(0, Posix.kill(holder.Id, Posix.SIGSTOP));
            try
            {
                var (stuckCode, stuckSaid, _) = await RunAsync(new[] { "--data-dir", data }, env);
                Assert.Equal(0, stuckCode);
                Assert.Equal($"gloop: Gloop is already open on {data}, but its window does not answer; close it before starting Gloop again", stuckSaid.Trim());
                Assert.False(File.Exists(request), "the request to a copy that does not answer was left behind");
            }
            finally
            {
                Posix.kill(holder.Id, Posix.SIGCONT);
            }

            holder.Kill();
            await holder.WaitForExitAsync();
            var (again, _, _) = await RunAsync(new[] { "--data-dir", data, "--frames", "30" }, env);
            Assert.Equal(0, again);
            Assert.Equal(2, File.ReadAllLines(Path.Combine(data, "gloop.log")).Count(l => l.StartsWith("First frame drawn", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task A_start_that_fails_exits_at_once_every_time_even_many_at_a_time()
    {
        const int Runs = 48;
        const int Together = 12;
        XDisplay.RequireTools();
        using var display = XDisplay.Start();
        var exe = DesktopProcess.Executable;
        var copy = Directory.CreateTempSubdirectory("gloop-broken-exit-").FullName;
        try
        {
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
                var runs = Enumerable.Range(0, Together).Select(async i =>
                {
                    var clock = Stopwatch.StartNew();
                    var (code, _, err) = await RunAsync(new[] { "--data-dir", Path.Combine(copy, $"data{batch}-{i}") }, new Dictionary<string, string> { ["DISPLAY"] = display.Name }, game);
                    return (code, err, clock.Elapsed);
                });
                foreach (var (code, err, took) in await Task.WhenAll(runs))
                {
                    Assert.Equal(1, code);
                    Assert.Contains("tray.svg", err);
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

    /// <summary>Runs to the end (killed after a minute, which fails the caller's checks) and returns the exit code and output.</summary>
    private static async Task<(int Code, string Out, string Err)> RunAsync(string[] args, Dictionary<string, string> env, string? game = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(game ?? DesktopProcess.Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        try
        {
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
