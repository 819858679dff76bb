using Gloop.Engine.Platform;

namespace Gloop.Tests.Harness;

/// <summary>A platform whose answers the test chooses and whose requests the test can read.</summary>
public sealed class FakePlatform : IPlatform
{
    public bool IsIPhone { get; set; }
    public int SleepTimeout { get; set; } = Gloop.Engine.Platform.SleepTimeout.SystemSetting;
    public List<string> OpenedUrls { get; } = new();
    public List<(string Path, int Factor)> Captures { get; } = new();

    public void OpenUrl(string url)
    {
        if (UrlPolicy.IsOpenable(url)) OpenedUrls.Add(url);
    }

    public void CaptureScreenshot(string path, int sizeFactor) => Captures.Add((path, sizeFactor));
}
