/*
 * Simulates an ad network whose outcomes come from the shared settings and a fill gauge, with the
 * waiting left to the shared report schedule. Initialize must have reported success before Load
 * can fill a placement, and a filled load must have been reported before Show can play it. Load
 * and Show share the set of ready placements: a load report adds or removes an id, and a show that
 * starts takes it out. The video then reports to the listener through a ShowSession.
 */
using Gloop.Engine.Core;

namespace Gloop.AdSdks;

/// <summary>
/// The simulated secondary ad network: placements of a game id, loaded and shown through listeners.
/// Every report reaches its listener on the main thread in a later frame than the call that caused
/// it, failures included, so a listener may answer a failure by calling again at once.
/// </summary>
public sealed class SecondaryAdNetwork
{
    private readonly AdNetworks _ads;
    /// <summary>
    /// Ids compare by exact case, and as this is a set, two filled loads of one placement still
    /// give a single show.
    /// </summary>
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly List<string> _loadRequests = new();
    private readonly FillGauge _fill = new();

    internal SecondaryAdNetwork(AdNetworks ads) => _ads = ads;

    public int InitializeCount { get; private set; }
    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    /// <summary>The placement id of every load request so far, in order.</summary>
    public IReadOnlyList<string> LoadRequests => _loadRequests;

    public void Initialize(string gameId, bool testMode, ISecondaryInitializationListener listener)
    {
        InitializeCount++;
        GameId = gameId;
        TestMode = testMode;
        // Read at the call, not at the report, so a setting changed during the latency does not
        // alter this outcome.
        bool fails = _ads.Settings.Fails(AdFailurePoints.Init);
        _ads.Reports.Schedule(_ads.Settings.LatencySeconds, "secondary ad initialisation report", () =>
        {
            if (string.IsNullOrEmpty(gameId))
                listener.OnSecondaryInitializationFailed(SecondaryInitializationError.InvalidArgument, "The game id is empty");
            else if (fails)
                listener.OnSecondaryInitializationFailed(SecondaryInitializationError.InternalError, "Demo initialisation failure");
            else
            {
                // Set before the listener is told, so that it can call Load from inside the
                // callback.
                IsInitialized = true;
                listener.OnSecondaryInitializationComplete();
            }
        });
    }

    public void Load(string placementId, ISecondaryLoadListener listener)
    {
        _loadRequests.Add(placementId);
        // The outcome is settled now and only reported later. The fill gauge is asked last, so a
        // load refused for another reason uses up none of its credit; at a steady rate of 0.5 the
        // credit starts at 0.5, so the first load fills, the second does not and the third does.
        var settings = _ads.Settings;
        (SecondaryLoadError Error, string Message)? failure =
            !IsInitialized ? (SecondaryLoadError.NotInitialized, "The ad network is not initialised")
            : settings.Fails(AdFailurePoints.Load) ? (SecondaryLoadError.InternalError, "Demo load failure")
            : !_fill.NextLoadFills(settings.FillRate) ? (SecondaryLoadError.NoFill, "No fill")
            : null;
        _ads.Reports.Schedule(settings.LatencySeconds, "secondary ad load report", () =>
        {
            if (failure is { } f)
            {
                // A failed load also withdraws a video that an earlier load had made ready.
                _ready.Remove(placementId);
                listener.OnSecondaryAdFailedToLoad(placementId, f.Error, f.Message);
                return;
            }
            _ready.Add(placementId);
            listener.OnSecondaryAdLoaded(placementId);
        });
    }

    public void Show(string placementId, ISecondaryShowListener listener)
    {
        (SecondaryShowError Error, string Message)? failure =
            !IsInitialized ? (SecondaryShowError.NotInitialized, "The ad network is not initialised")
            : !_ready.Contains(placementId) ? (SecondaryShowError.NotReady, "The placement is not ready")
            : _ads.Videos.IsShowing ? (SecondaryShowError.AlreadyShowing, "Another video is showing")
            : _ads.Settings.Fails(AdFailurePoints.Show) ? (SecondaryShowError.InternalError, "Demo show failure")
            : null;
        if (failure is { } f)
        {
            _ads.Reports.Schedule(0f, "secondary ad show report", () => listener.OnSecondaryShowFailure(placementId, f.Error, f.Message));
            return;
        }
        // Only a show that passed the checks uses up the placement; after a failure such as
        // AlreadyShowing it stays ready.
        _ready.Remove(placementId);
        _ads.Videos.Play(new ShowSession(placementId, listener), _ads.Settings.VideoSeconds);
    }

    /// <summary>Tells one show's listener how its video went.</summary>
    private sealed class ShowSession(string placementId, ISecondaryShowListener listener) : IDemoVideoWatcher
    {
        public void Opened() => listener.OnSecondaryShowStart(placementId);

        public void Clicked() => listener.OnSecondaryShowClick(placementId);

        public void Finished(bool watchedToEnd) =>
            listener.OnSecondaryShowComplete(placementId, watchedToEnd ? SecondaryShowCompletionState.Completed : SecondaryShowCompletionState.Skipped);
    }
}
