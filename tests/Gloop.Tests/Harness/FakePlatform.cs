using Gloop.Engine.Platform;

namespace Gloop.Tests.Harness;

/// <summary>A platform whose answers the test chooses and whose requests the test can read.</summary>
public sealed class FakePlatform : IPlatform
{
    public bool IsIPhone { get; set; }
    public int SleepTimeout { get; set; } = Gloop.Engine.Platform.SleepTimeout.SystemSetting;
    public List<string> OpenedUrls { get; } = new();
    public List<(string Path, int Factor)> Captures { get; } = new();

    /// <summary>What the screenshot folder holds, as the test set it up.</summary>
    public List<string> ScreenshotFolder { get; } = new();

    /// <summary>Whether capture requests are turned down, as a writer that is behind would.</summary>
    public bool RefuseCaptures { get; set; }

    public void OpenUrl(string url)
    {
        if (UrlPolicy.IsOpenable(url)) OpenedUrls.Add(url);
    }

    public bool CaptureScreenshot(string path, int sizeFactor)
    {
        if (RefuseCaptures) return false;
        Captures.Add((path, sizeFactor));
        return true;
    }

    public IReadOnlyList<string> SavedScreenshots() => ScreenshotFolder;
}
