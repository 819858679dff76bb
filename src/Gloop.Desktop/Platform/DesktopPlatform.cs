using System.Diagnostics;
using Gloop.Desktop.Rendering;
using Gloop.Engine.Core;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Platform;

namespace Gloop.Desktop.Platform;

/// <summary>The desktop's answers to the game's platform questions.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly DebugLog _log;
    private int _sleepTimeout = Engine.Platform.SleepTimeout.SystemSetting;

    public DesktopPlatform(DebugLog log) => _log = log;

    public bool IsIPhone => false;

    /// <summary>Screenshots asked for this frame; the window writes them after drawing.</summary>
    public Queue<(string Path, int Factor)> PendingCaptures { get; } = new();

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

    public void CaptureScreenshot(string path, int sizeFactor) => PendingCaptures.Enqueue((path, sizeFactor));

    /// <summary>Set once the window has a GPU to draw with.</summary>
    public ThumbnailCamera? Thumbnails { get; set; }

    public byte[]? RenderThumbnail(GameObject subject, Bounds2 area, int pixels)
    {
        if (Thumbnails == null) return null;
        try
        {
            return Thumbnails.Render(subject, area, pixels);
        }
        catch (InvalidOperationException e)
        {
            _log.Log($"Could not draw a thumbnail of {subject.PathName}: {e.Message}");
            return null;
        }
    }
}
