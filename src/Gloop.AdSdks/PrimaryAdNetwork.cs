using Gloop.Engine.Core;
using Gloop.Engine.Threading;

namespace Gloop.AdSdks;

/// <summary>
/// The simulated primary ad network: rewarded videos for ad unit ids. It initialises after the
/// simulation's latency and, like the SDK it stands for, reports that from a worker thread; its
/// main-thread executor brings the report back to the game.
/// </summary>
public sealed class PrimaryAdNetwork
{
    private readonly AdNetworks _ads;
    private readonly List<AdRequest> _requests = new();
    private readonly FillGauge _fill = new();

    internal PrimaryAdNetwork(AdNetworks ads) => _ads = ads;

    /// <summary>On a phone the app is paused behind a full-screen ad when this is set; the desktop always holds the game's input and sound.</summary>
    public bool PauseAppWhileShowing { get; set; }

    /// <summary>Applies to every request; hand it over before initialising.</summary>
    public RequestConfiguration RequestConfiguration { get; set; } = new(TagForUnderAgeOfConsent: false);

    /// <summary>Runs an action on the main thread during the next frame.</summary>
    public MainThreadExecutor MainThread => _ads.Runtime.Executor;

    public int InitializeCount { get; private set; }
    public bool IsInitialized { get; private set; }

    /// <summary>Every load request so far, in order.</summary>
    public IReadOnlyList<AdRequest> Requests => _requests;

    /// <summary>Starts initialising; <paramref name="onComplete"/> is called on a worker thread.</summary>
    public void Initialize(Action<AdInitializationStatus> onComplete)
    {
        InitializeCount++;
        var runtime = _ads.Runtime;
        _ads.Reports.Schedule(_ads.Settings.LatencySeconds, "primary ad initialisation", () =>
        {
            IsInitialized = !_ads.Settings.Fails(AdFailurePoints.Init);
            var status = IsInitialized
                ? new AdInitializationStatus(true, "Ready (demo)")
                : new AdInitializationStatus(false, "The demo network failed to initialise");
            Task.Run(() =>
            {
                try
                {
                    onComplete(status);
                }
                catch (Exception e)
                {
                    runtime.Executor.Post(() => runtime.ReportFault("primary ad initialisation report", e));
                }
            });
        });
    }

    public PrimaryRewardedAd CreateRewardedAd(string adUnitId) => new(_ads, adUnitId);

    internal AdLoadError? Load(AdRequest request)
    {
        _requests.Add(request);
        var settings = _ads.Settings;
        if (!IsInitialized) return new AdLoadError(0, "The ad network is not initialised");
        if (settings.Fails(AdFailurePoints.Load)) return new AdLoadError(2, "Demo load failure");
        if (!_fill.NextLoadFills(settings.FillRate)) return new AdLoadError(3, "No fill");
        return null;
    }
}
