using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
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

    /// <summary>Every thumbnail asked for: what was drawn and which part of the world.</summary>
    public List<(string Subject, Bounds2 Area, int Pixels)> Thumbnails { get; } = new();

    /// <summary>A device without a GPU, for the paths where nothing can be drawn.</summary>
    public bool CanDraw { get; set; } = true;

    /// <summary>Stands in for a drawing with a real, if tiny, PNG.</summary>
    public byte[]? RenderThumbnail(GameObject subject, Bounds2 area, int pixels)
    {
        if (!CanDraw) return null;
        Thumbnails.Add((subject.Name, area, pixels));
        return OnePixelPng.ToArray();
    }

    /// <summary>A one-pixel PNG.</summary>
    public static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
}
