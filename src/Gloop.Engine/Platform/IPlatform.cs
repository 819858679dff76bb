using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;

namespace Gloop.Engine.Platform;

/// <summary>Facts and services of the device the game runs on.</summary>
public interface IPlatform
{
    /// <summary>True only on an iPhone; the desktop says false, tests may say either.</summary>
    bool IsIPhone { get; }

    /// <summary>Seconds before the screen may sleep; -1 keeps it awake while the game runs.</summary>
    int SleepTimeout { get; set; }

    /// <summary>Opens a web address with the system's handler. Only http and https addresses are opened.</summary>
    void OpenUrl(string url);

    /// <summary>Writes the next drawn frame, world and UI, to a PNG at the given multiple of the window's size.</summary>
    void CaptureScreenshot(string path, int sizeFactor);

    /// <summary>
    /// Draws <paramref name="subject"/> and everything under it, alone on a clear background, with the
    /// world <paramref name="area"/> filling a square picture of <paramref name="pixels"/> on a side,
    /// straight away. Returns the picture as PNG bytes, or null when this device cannot draw.
    /// </summary>
    byte[]? RenderThumbnail(GameObject subject, Bounds2 area, int pixels);
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
