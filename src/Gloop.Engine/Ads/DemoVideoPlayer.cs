using Gloop.Engine.Core;

namespace Gloop.Engine.Ads;

/// <summary>
/// Shows the simulated networks' videos, one at a time. While one shows, the runtime's modal overlay is
/// the video, so the game behind it takes no input, and once it has opened the game's sound is held.
/// </summary>
internal sealed class DemoVideoPlayer
{
    private readonly Runtime _runtime;
    private DemoVideo? _showing;

    public DemoVideoPlayer(Runtime runtime) => _runtime = runtime;

    public bool IsShowing => _showing != null;

    /// <exception cref="InvalidOperationException">Another video is showing.</exception>
    public void Play(IDemoVideoWatcher watcher, float seconds)
    {
        if (_showing != null) throw new InvalidOperationException("a video is already showing");
        var video = DemoVideoOverlay.Build(_runtime);
        video.Begin(this, watcher, seconds);
        _showing = video;
        _runtime.Modal = video.GameObject;
    }

    internal void Opened() => _runtime.Services.Audio.SetAllPaused(true);

    internal void Ended(DemoVideo video)
    {
        if (_showing != video) return;
        _showing = null;
        if (_runtime.Modal == video.GameObject) _runtime.Modal = null;
        _runtime.Services.Audio.SetAllPaused(false);
        _runtime.Destroy(video.GameObject);
    }
}
