using Gloop.Desktop.Native;
using Gloop.Desktop.Rendering;
using Gloop.Engine.Core;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Platform;
using Gloop.Host.Screenshots;

namespace Gloop.Desktop.Platform;

/// <summary>The desktop's answers to the game's platform questions.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly DebugLog _log;
    private readonly ScreenshotWriter _screenshots;
    private readonly string _gameFolder;
    private int _sleepTimeout = Engine.Platform.SleepTimeout.SystemSetting;

    /// <param name="gameFolder">The game's own asset folder: the only place shipped pages are opened from.</param>
    public DesktopPlatform(DebugLog log, ScreenshotWriter screenshots, string gameFolder)
    {
        _log = log;
        _screenshots = screenshots;
        _gameFolder = gameFolder;
        Captures = new ScreenshotRequests(ScreenshotWriter.LargestPictureBytes, log);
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

    public Task<bool> OpenUrl(string url)
    {
        if (UrlPolicy.HandlerArgument(url, _gameFolder) is not { } target)
        {
            _log.Log($"Not opening '{url}': only web addresses and the pages shipped with the game are opened");
            return Task.FromResult(false);
        }
        return SystemHandler.Open(target, _log);
    }

    public string? ScreenshotsPath => _screenshots.Folder;

    public Task<bool> OpenFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full))
        {
            _log.Log($"Not opening the folder '{folder}': it is not there");
            return Task.FromResult(false);
        }
        return SystemHandler.Open(full, _log);
    }

    /// <summary>The window's own controls, set once it exists; they run on the main thread, where the game calls them.</summary>
    public Func<bool>? FullScreenState { get; set; }
    public Action? ToggleFullScreen { get; set; }
    public Action? RequestQuit { get; set; }

    public bool IsFullScreen
    {
        get => FullScreenState?.Invoke() ?? false;
        set
        {
            if (value != IsFullScreen) ToggleFullScreen?.Invoke();
        }
    }

    public void Quit() => RequestQuit?.Invoke();

    public bool CaptureScreenshot(string path, int sizeFactor) => Captures.TryRequest(path, sizeFactor);

    public IReadOnlyList<string> SavedScreenshots() => _screenshots.SavedNames();

    /// <summary>Set once the window has a GPU to draw with.</summary>
    public ThumbnailCamera? Thumbnails { get; set; }

    public byte[]? RenderThumbnail(SceneObject subject, Bounds2 area, int pixels)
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
