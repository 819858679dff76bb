using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Platform;

namespace Gloop.Tests.Harness;

/// <summary>A platform whose answers the test chooses and whose requests the test can read.</summary>
public sealed class FakePlatform : IPlatform
{
    public bool IsIPhone { get; set; }
    public int SleepTimeout { get; set; } = Gloop.Engine.Platform.SleepTimeout.SystemSetting;

    /// <summary>Addresses the game asked for that the policy lets through to the handler.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>What the system's handler would have been given for each of them.</summary>
    public List<string> HandlerArguments { get; } = new();

    /// <summary>The handler is missing or fails: every opening reports false.</summary>
    public bool HandlerFails { get; set; }

    public List<(string Path, int Factor)> Captures { get; } = new();

    /// <summary>What the screenshot folder holds, as the test set it up.</summary>
    public List<string> ScreenshotFolder { get; } = new();

    /// <summary>Whether capture requests are turned down, as a writer that is behind would.</summary>
    public bool RefuseCaptures { get; set; }

    public Task<bool> OpenUrl(string url)
    {
        if (UrlPolicy.HandlerArgument(url, GameHarness.AssetsDir) is not { } target) return Task.FromResult(false);
        OpenedUrls.Add(url);
        HandlerArguments.Add(target);
        return Task.FromResult(!HandlerFails);
    }

    public bool IsFullScreen { get; set; }

    /// <summary>Folders the game asked the file manager to show.</summary>
    public List<string> OpenedFolders { get; } = new();

    public Task<bool> OpenFolder(string folder)
    {
        OpenedFolders.Add(folder);
        return Task.FromResult(!HandlerFails && Directory.Exists(folder));
    }

    public string? ScreenshotsPath { get; set; }

    public bool QuitAsked { get; private set; }

    public void Quit() => QuitAsked = true;

    public bool CaptureScreenshot(string path, int sizeFactor)
    {
        if (RefuseCaptures) return false;
        Captures.Add((path, sizeFactor));
        return true;
    }

    public IReadOnlyList<string> SavedScreenshots() => ScreenshotFolder;

    /// <summary>Every thumbnail asked for: what was drawn and which part of the world.</summary>
    public List<(string Subject, Bounds2 Area, int Pixels)> Thumbnails { get; } = new();

    /// <summary>A device without a GPU, for the paths where nothing can be drawn.</summary>
    public bool CanDraw { get; set; } = true;

    /// <summary>Stands in for a drawing with a real, if tiny, PNG.</summary>
    public byte[]? RenderThumbnail(SceneObject subject, Bounds2 area, int pixels)
    {
        if (!CanDraw) return null;
        Thumbnails.Add((subject.Name, area, pixels));
        return OnePixelPng.ToArray();
    }

    /// <summary>A one-pixel PNG.</summary>
    public static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
}
