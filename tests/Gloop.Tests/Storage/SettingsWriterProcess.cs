using System.Diagnostics;

namespace Gloop.Tests.Storage;

/// <summary>
/// The Gloop.SettingsWriter child, copied beside the tests at build time. It saves an ever larger
/// "counter" through a settings store and prints each value once the save has returned.
/// </summary>
public sealed class SettingsWriterProcess : IDisposable
{
    // These match what Gloop.SettingsWriter writes.
    public const string CounterKey = "counter";
    public const string PaddingKey = "padding";
    public const int PaddingLength = 64 * 1024;

    private readonly Process _process;
    private readonly TaskCompletionSource _firstValue = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly System.Text.StringBuilder _errors = new();
    private long _lastCommitted = -1;

    private SettingsWriterProcess(Process process)
    {
        _process = process;
    }

    /// <summary>The last value the child reported as saved, or -1 before the first.</summary>
    public long LastCommitted => Interlocked.Read(ref _lastCommitted);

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

    public static SettingsWriterProcess Start(string settingsPath)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SettingsWriter", "Gloop.SettingsWriter.dll"));
        start.ArgumentList.Add(settingsPath);

        var child = new SettingsWriterProcess(new Process { StartInfo = start });
        child._process.OutputDataReceived += (_, e) => child.OnOutput(e.Data);
        child._process.ErrorDataReceived += (_, e) => child.OnError(e.Data);
        child._process.Start();
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        return child;
    }

    /// <returns>False if the child ended or stayed silent instead of saving.</returns>
    public bool WaitForFirstValue(TimeSpan timeout) =>
        _firstValue.Task.Wait(timeout) && LastCommitted >= 0;

    /// <summary>SIGKILL on Linux and macOS, TerminateProcess on Windows: no chance to finish a save.</summary>
    public void KillAndDrain()
    {
        _process.Kill();

        // The parameterless wait also waits for the redirected output to reach its end, so every
        // value printed before the kill has been counted.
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
            // Output ended before any value: the child failed to start or gave up.
            _firstValue.TrySetResult();
            return;
        }

        Interlocked.Exchange(ref _lastCommitted, long.Parse(line, System.Globalization.CultureInfo.InvariantCulture));
        _firstValue.TrySetResult();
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
