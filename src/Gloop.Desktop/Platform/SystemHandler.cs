using System.ComponentModel;
using System.Diagnostics;
using Gloop.Engine.Diagnostics;

namespace Gloop.Desktop.Platform;

/// <summary>
/// Hands one address or file path to the system's opener (xdg-open, open, or the Windows shell's file
/// association) as a single argument, never through a command shell, and reports whether it worked.
/// </summary>
internal static class SystemHandler
{
    /// <summary>
    /// Some openers stay until the browser they started closes; one still running after this long
    /// has shown the page, so it is no longer watched.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public static Task<bool> Open(string target, DebugLog log)
    {
        Process? process;
        try
        {
            process = Process.Start(StartInfo(target));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Log($"Could not open {target}: {e.Message}");
            return Task.FromResult(false);
        }
        // The Windows shell may hand the file to a program already running and start nothing new.
        if (process == null) return Task.FromResult(OperatingSystem.IsWindows());
        if (!OperatingSystem.IsWindows())
        {
            // The opener's chatter is read and dropped: the terminal stays quiet, and a full pipe cannot stall it.
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        return Watch(process, target, log);
    }

    private static ProcessStartInfo StartInfo(string target)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(target) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(target);
        return start;
    }

    private static async Task<bool> Watch(Process process, string target, DebugLog log)
    {
        using (process)
        {
            var exited = process.WaitForExitAsync();
            if (await Task.WhenAny(exited, Task.Delay(Patience)).ConfigureAwait(false) != exited)
            {
                log.Log($"Opened {target}");
                return true;
            }
            if (process.ExitCode == 0)
            {
                log.Log($"Opened {target}");
                return true;
            }
            log.Log($"Could not open {target}: the opener stopped with code {process.ExitCode}");
            return false;
        }
    }
}
