using System.Diagnostics;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Platform;

namespace Gloop.Desktop.Platform;

/// <summary>The desktop's answers to the game's platform questions.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly DebugLog _log;
    private readonly ScreenshotWriter _screenshots;
    private int _sleepTimeout = Engine.Platform.SleepTimeout.SystemSetting;

    public DesktopPlatform(DebugLog log, ScreenshotWriter screenshots)
    {
        _log = log;
        _screenshots = screenshots;
        Captures = new ScreenshotRequests(screenshots.Buffers, log);
    }

    public bool IsIPhone => false;

    /// <summary>The picture asked for the next drawn frame; the window takes it after drawing.</summary>
    public ScreenshotRequests Captures { get; }

    public int SleepTimeout
    {
        get => _sleepTimeout;
        set
        {
            _sleepTimeout = value;
            if (!SdlNative.SetScreenSaver(enabled: value != Engine.Platform.SleepTimeout.NeverSleep))
                _log.Log("Could not change the screen saver: the SDL library was not found");
        }
    }

    public void OpenUrl(string url)
    {
        if (!UrlPolicy.IsOpenable(url))
        {
            _log.Log($"Not opening '{url}': only http and https addresses are opened");
            return;
        }
        try
        {
            // The address goes to the handler as one argument, never through a shell.
            var start = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                start = new ProcessStartInfo(url) { UseShellExecute = true };
            }
            else
            {
                start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
                start.ArgumentList.Add(url);
                start.RedirectStandardError = true;
                start.RedirectStandardOutput = true;
            }
            using var process = Process.Start(start);
            if (process == null) _log.Log($"Could not open {url}: no handler started");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Log($"Could not open {url}: {e.Message}");
        }
    }

    public bool CaptureScreenshot(string path, int sizeFactor) => Captures.TryRequest(path, sizeFactor);

    public IReadOnlyList<string> SavedScreenshots() => _screenshots.SavedNames();
}
