using Gloop.Engine.Core;
using Gloop.Engine.UI;

namespace Gloop.AdSdks;

/// <summary>What a demo video tells the network that showed it.</summary>
internal interface IDemoVideoWatcher
{
    void Opened();
    void Clicked();

    /// <param name="watchedToEnd">False when the player closed the video before its countdown ran out.</param>
    void Finished(bool watchedToEnd);
}

/// <summary>
/// A demo video playing on its overlay: after a short opening it counts down, then reports that it
/// was watched to the end; the close control ends it early. The overlay takes every input meanwhile.
/// </summary>
internal sealed class DemoVideo : Behaviour
{
    /// <summary>Long enough for the click that asked for the video to finish before the game's sound is held.</summary>
    public const float OpeningSeconds = 0.25f;

    private DemoVideoPlayer _player = null!;
    private IDemoVideoWatcher _watcher = null!;
    private float _duration;
    private float _elapsed;
    private bool _opened;
    private bool _ended;
    private int _shownSeconds = -1;

    internal required Text Countdown { get; init; }
    internal required Image Progress { get; init; }

    internal void Begin(DemoVideoPlayer player, IDemoVideoWatcher watcher, float duration)
    {
        _player = player;
        _watcher = watcher;
        _duration = Math.Max(0f, duration);
        ShowRemaining(_duration);
    }

    public override void Update()
    {
        if (_ended) return;
        _elapsed += Runtime.DeltaTime;
        if (!_opened)
        {
            if (_elapsed < OpeningSeconds) return;
            _opened = true;
            _player.Opened();
            _watcher.Opened();
        }
        float played = _elapsed - OpeningSeconds;
        ShowRemaining(_duration - played);
        if (played >= _duration - 1e-4f) End(watchedToEnd: true);
    }

    /// <summary>The close control.</summary>
    public void Close()
    {
        if (!_ended) End(watchedToEnd: false);
    }

    /// <summary>A tap on the picture, which on a real advert would open the advertiser's page.</summary>
    public void ClickThrough()
    {
        if (_opened && !_ended) _watcher.Clicked();
    }

    private void ShowRemaining(float seconds)
    {
        seconds = Math.Max(0f, seconds);
        int whole = (int)MathF.Ceiling(seconds - 1e-4f);
        // A new text only when the number changes, so the countdown makes no garbage every frame.
        if (whole != _shownSeconds)
        {
            _shownSeconds = whole;
            Countdown.Content = whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Progress.FillAmount = _duration <= 0f ? 1f : 1f - seconds / _duration;
    }

    private void End(bool watchedToEnd)
    {
        _ended = true;
        _player.Ended(this);
        _watcher.Finished(watchedToEnd);
    }
}
