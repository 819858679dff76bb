using Gloop.Engine.Mathematics;
using Gloop.Engine.Platform;

namespace Gloop.Engine.Core;

/// <summary>Facts and services of the device the game runs on.</summary>
public interface IPlatform
{
    /// <summary>True only on an iPhone; the desktop says false, tests may say either.</summary>
    bool IsIPhone { get; }

    /// <summary>Seconds before the screen may sleep; -1 keeps it awake while the game runs.</summary>
    int SleepTimeout { get; set; }

    /// <summary>
    /// Opens an address with the system's handler: a web address, or a page shipped with the game (see
    /// <see cref="UrlPolicy"/>); anything else is refused. Completes, possibly on another thread, with
    /// false when it could not be opened: refused, no handler, or the handler failed.
    /// </summary>
    Task<bool> OpenUrl(string url);

    /// <summary>
    /// Asks for the next drawn frame, world and UI, to be written to a PNG at the given multiple of the
    /// window's size. False when no picture will be made: one already waits for that frame, or the
    /// writer is behind. A refused request makes no file, so its name may be asked for again.
    /// </summary>
    bool CaptureScreenshot(string path, int sizeFactor);

    /// <summary>The names of the files already in the folder screenshots are written to.</summary>
    IReadOnlyList<string> SavedScreenshots();

    /// <summary>
    /// Draws <paramref name="subject"/> and everything under it, alone on a clear background, with the
    /// world <paramref name="area"/> filling a square picture of <paramref name="pixels"/> on a side,
    /// straight away. Returns the picture as PNG bytes, or null when this device cannot draw.
    /// </summary>
    byte[]? RenderThumbnail(SceneObject subject, Bounds2 area, int pixels);

    /// <summary>Whether the game fills the screen; a device that has only one way to show it ignores the change.</summary>
    bool IsFullScreen { get => false; set { } }

    /// <summary>
    /// Shows a folder of the game's own in the system's file manager, the folder being the one argument
    /// its opener gets. Completes with false when it could not be shown.
    /// </summary>
    Task<bool> OpenFolder(string folder) => Task.FromResult(false);

    /// <summary>The folder screenshots are written to; null where they are kept nowhere a person can look.</summary>
    string? ScreenshotsPath => null;

    /// <summary>Ends the game as its window's close box would, after the current frame.</summary>
    void Quit() { }
}
