using System.Diagnostics;

namespace Gloop.Tests.Window;

/// <summary>
/// A private X server for window tests: an Xvfb of its own, so tests never depend on a desktop and
/// never disturb one. Where Xvfb is missing the tests say so and skip, except on CI, where it is required.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process _server;

    private XDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    public string Name { get; }

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Reports the test as skipped where a tool it needs is missing, so a run without them says so
    /// rather than passing; on CI a missing tool fails the test, since CI must install them all.
    /// </summary>
    /// <param name="also">Tools this test needs beyond the window tests' own.</param>
    public static void RequireTools(string what = "the window test", params string[] also)
    {
        var missing = MissingTool() ?? also.FirstOrDefault(t => !OnPath(t));
        if (missing == null) return;
        if (IsCi) Assert.Fail($"{what} needs {missing}, which CI must install");
        throw new SkipException($"{what} needs {missing} (install xvfb, xdotool, imagemagick and sox{string.Concat(also.Select(t => ", " + t))})");
    }

    public static string? MissingTool() =>
        new[] { "Xvfb", "xdotool", "import", "sox" }.FirstOrDefault(t => !OnPath(t));

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    public static XDisplay Start()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        var line = server.StandardOutput.ReadLine();
        if (line == null || !int.TryParse(line.Trim(), out var number))
            throw new InvalidOperationException("Xvfb did not start: " + server.StandardError.ReadToEnd());
        return new XDisplay(server, ":" + number);
    }

    /// <summary>Runs a command on this display and returns what it printed.</summary>
    public string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Name;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(true);
            throw new TimeoutException($"{tool} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }

    public void Dispose()
    {
        try { _server.Kill(true); } catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
