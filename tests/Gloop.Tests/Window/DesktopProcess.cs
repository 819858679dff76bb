/*
 * Finds the game's built assembly and runs it through the dotnet command for the tests. Executable
 * builds its path from RepoRoot and the test's own output folder, Start launches it with
 * redirected streams, and Run adds the reading, the time limit and the exit code.
 */
using System.Diagnostics;
using System.Text;

namespace Gloop.Tests.Window;

/// <summary>The built game executable, started as a player would start it.</summary>
public static class DesktopProcess
{
    public static string RepoRoot
    {
        get
        {
            // Climbs from the test's output folder until a folder holds the solution file; Parent
            // is null above the root, which ends the loop.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Gloop.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("the repository root (Gloop.slnx) was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The game's built assembly, from the same configuration as the tests.</summary>
    public static string Executable
    {
        get
        {
            // From bin/Debug/net10.0/ the parent folder's name gives "Debug".
            var config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
            var path = Path.Combine(RepoRoot, "src", "Gloop.Desktop", "bin", config, "net10.0", "Gloop.Desktop.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException("build the desktop project first", path);
        }
    }

    /// <summary>
    /// The caller must dispose the process and drain both streams, or a full pipe can stall the
    /// game. Given variables are set over the inherited ones.
    /// </summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment) start.Environment[k] = v;
        return Process.Start(start)!;
    }

    /// <summary>Runs to the end and returns the exit code with everything printed.</summary>
    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        using var p = Start(args);
        // Both reads start before the wait, so heavy output cannot block the exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, output.Result, error.Result);
    }
}
