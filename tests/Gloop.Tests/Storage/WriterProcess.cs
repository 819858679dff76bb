using System.Diagnostics;

namespace Gloop.Tests.Storage;

/// <summary>
/// A writer child copied beside the tests at build time (a folder named after it), which saves through
/// the game's storage non-stop and prints one line for each save once the save has returned.
/// </summary>
public sealed class WriterProcess : IDisposable
{
    private readonly Process _process;
    private readonly TaskCompletionSource _firstLine = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly System.Text.StringBuilder _errors = new();
    private readonly Action<string> _onLine;
    private int _lines;

    private WriterProcess(Process process, Action<string> onLine)
    {
        _process = process;
        _onLine = onLine;
    }

    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    /// <param name="name">The child's project name, which is also its folder beside the tests without the "Gloop." prefix.</param>
    /// <param name="onLine">Called for each line the child prints, in order, on a reader thread.</param>
    public static WriterProcess Start(string name, string argument, Action<string> onLine) => Start(name, [argument], onLine);

    /// <inheritdoc cref="Start(string, string, Action{string})"/>
    public static WriterProcess Start(string name, IEnumerable<string> arguments, Action<string> onLine)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, name["Gloop.".Length..], name + ".dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);

        var child = new WriterProcess(new Process { StartInfo = start }, onLine);
        child._process.OutputDataReceived += (_, e) => child.OnOutput(e.Data);
        child._process.ErrorDataReceived += (_, e) => child.OnError(e.Data);
        child._process.Start();
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        return child;
    }

    /// <returns>False if the child ended or stayed silent instead of saving.</returns>
    public bool WaitForFirstLine(TimeSpan timeout) => _firstLine.Task.Wait(timeout) && Volatile.Read(ref _lines) > 0;

    /// <summary>SIGKILL on Linux and macOS, TerminateProcess on Windows: no chance to finish a save.</summary>
    public void KillAndDrain()
    {
        _process.Kill();

        // The parameterless wait also waits for the redirected output to reach its end, so every
        // line printed before the kill has been counted.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private void OnOutput(string? line)
    {
        if (line is null)
        {
            // Output ended before any line: the child failed to start or gave up.
            _firstLine.TrySetResult();
            return;
        }

        _onLine(line);
        Interlocked.Increment(ref _lines);
        _firstLine.TrySetResult();
    }

    private void OnError(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_errors)
        {
            _errors.AppendLine(line);
        }
    }

    /// <summary>The muxer running these tests if there is one, otherwise whichever is on PATH.</summary>
    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
