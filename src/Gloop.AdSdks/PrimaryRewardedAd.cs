namespace Gloop.AdSdks;

/// <summary>
/// A rewarded video of the primary network for one ad unit. Every report is raised on the main thread
/// in a later frame than the call that caused it.
/// </summary>
public sealed class PrimaryRewardedAd : IDemoVideoWatcher
{
    private static readonly AdReward DemoReward = new("demo", 1);

    private readonly AdNetworks _ads;
    private bool _loaded;

    internal PrimaryRewardedAd(AdNetworks ads, string adUnitId)
    {
        _ads = ads;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event EventHandler? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler<AdReward>? UserEarnedReward;
    public event EventHandler? Closed;

    public void LoadAd(AdRequest request)
    {
        var error = _ads.Primary.Load(request);
        _ads.Reports.Schedule(_ads.Settings.LatencySeconds, "primary ad load report", () =>
        {
            _loaded = error == null;
            if (error == null) Loaded?.Invoke(this, EventArgs.Empty);
            else FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error));
        });
    }

    public bool IsLoaded() => _loaded;

    /// <summary>Plays the loaded video, which uses it up.</summary>
    /// <exception cref="InvalidOperationException">Nothing is loaded, another video is showing, or showing fails.</exception>
    public void Show()
    {
        if (!_loaded) throw new InvalidOperationException("no rewarded video is loaded");
        if (_ads.Settings.Fails(AdFailurePoints.Show)) throw new InvalidOperationException("Demo show failure");
        _ads.Videos.Play(this, _ads.Settings.VideoSeconds);
        _loaded = false;
    }

    void IDemoVideoWatcher.Opened() => Opening?.Invoke(this, EventArgs.Empty);

    void IDemoVideoWatcher.Clicked() { }

    void IDemoVideoWatcher.Finished(bool watchedToEnd)
    {
        // A listener that fails on the reward must not also lose the close: the manager asks for the
        // next video on it, and without it no ball could be unlocked again until the next launch.
        try
        {
            if (watchedToEnd) UserEarnedReward?.Invoke(this, DemoReward);
        }
        finally
        {
            Closed?.Invoke(this, EventArgs.Empty);
        }
    }
}
