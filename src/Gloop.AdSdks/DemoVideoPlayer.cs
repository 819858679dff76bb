using Gloop.Engine.Audio;
using Gloop.Engine.Core;

namespace Gloop.AdSdks;

/// <summary>
/// Shows the simulated networks' videos, one at a time. While one shows, the runtime's modal overlay is
/// the video, so the game behind it takes no input, and once it has opened the game's sound is held
/// and the video's own tune, if the game gave one, plays until it closes.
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
        _runtime.Modal = video.SceneObject;
    }

    /// <summary>What the game plays over a video, asked as each one opens; none leaves the video silent.</summary>
    public Func<VideoSoundtrack?>? Soundtrack { get; set; }

    private IAudioVoice? _soundtrack;

    internal void Opened()
    {
        var audio = _runtime.Services.Audio;
        audio.SetAllPaused(true);
        if (Soundtrack?.Invoke() is { } tune) _soundtrack = audio.PlayThroughHold(tune.Clip, tune.Volume, loop: true);
    }

    internal void Ended(DemoVideo video)
    {
        if (_showing != video) return;
        _showing = null;
        if (_runtime.Modal == video.SceneObject) _runtime.Modal = null;
        _soundtrack?.Stop();
        _soundtrack = null;
        _runtime.Services.Audio.SetAllPaused(false);
        _runtime.Destroy(video.SceneObject);
    }
}
