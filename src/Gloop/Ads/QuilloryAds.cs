using Gloop.AdSdks;
using Gloop.Engine.Core;
using Gloop.Engine.Scenes;
using Gloop.Run;

namespace Gloop.Ads;

/// <summary>
/// The one ad manager of the run: it initialises the primary and the secondary ad network once, keeps
/// a rewarded video of each loaded, shows one when a screen asks, and announces an earned reward on
/// the event hub. The player is never told about an ad failure; the debug log is.
/// </summary>
public sealed class QuilloryAds : Behaviour, IRewardedVideos, ISecondaryInitializationListener, ISecondaryLoadListener, ISecondaryShowListener
{
    public const string NewPlacementId = "Rewarded_Android";
    public const string OldPlacementId = "rewardedVideo";

    public string Android_Primary_RewardedAdID = "";
    public string Android_Secondary_AdID = "";
    public bool IsForFamily;
    public bool UseNewAdsString;

    [RuntimeState] public bool IsPersonlizedAds;
    [RuntimeState] public string secondaryRewardedVideoString = "";
    [RuntimeState] public bool IsSecondaryRewardedAdLoaded;

    public PrimaryRewardedAd? PrimaryRewardBasedVideoAd { get; private set; }

    private PrimaryAdNetwork _primary = null!;
    private SecondaryAdNetwork _secondary = null!;
    private bool _isInstance;

    public override void Awake()
    {
        IsPersonlizedAds = true;
        var play = PlayState.Of(Runtime);
        play.Ads = PersistentSingleton.Claim(play.Ads as QuilloryAds, this);
        _isInstance = play.Ads == this;
        if (!_isInstance) return;
        // A host that hands over no networks (a benchmark, say) gets ones that always fill.
        var networks = play.AdNetworks ??= new AdNetworks(Runtime, new AdSimulation());
        networks.VideoSoundtrack = () => PlayState.Of(Runtime).Sound?.VideoSoundtrack();
        _primary = networks.Primary;
        _secondary = networks.Secondary;
    }

    public override void Start()
    {
        if (!_isInstance) return;
        _primary.PauseAppWhileShowing = true;
        InitPrimary();
        InitSecondary();
    }

    // ---- primary network ----

    public void InitPrimary()
    {
        _primary.RequestConfiguration = new RequestConfiguration(TagForUnderAgeOfConsent: IsForFamily);
        _primary.Initialize(HandleInitCompleteAction);
    }

    /// <summary>Comes from a worker thread, so the work is handed to the main thread.</summary>
    private void HandleInitCompleteAction(AdInitializationStatus status)
    {
        _primary.MainThread.Post(() =>
        {
            // A failed start is told as one; loads that follow then fail and are handled as any failed load.
            Log(status.IsReady ? "Initialize Successfully..." : "Initialize failed: " + status.Description);
            if (PrimaryRewardBasedVideoAd == null)
            {
                var ad = _primary.CreateRewardedAd(Android_Primary_RewardedAdID);
                PrimaryRewardBasedVideoAd = ad;
                ad.Loaded += HandleRewardBasedVideoLoaded;
                ad.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
                ad.Opening += HandleRewardBasedVideoOpened;
                ad.UserEarnedReward += HandleRewardBasedVideoRewarded;
                ad.Closed += HandleRewardBasedVideoClosed;
            }
            RequestPrimaryRewardBasedVideo();
        });
    }

    private void RequestPrimaryRewardBasedVideo()
    {
        var request = new AdRequest.Builder().AddExtra("npa", IsPersonlizedAds ? "1" : "0").Build();
        PrimaryRewardBasedVideoAd!.LoadAd(request);
    }

    public bool IsPrimaryRewardedVideoLoaded()
    {
        if (PrimaryRewardBasedVideoAd == null) return false;
        if (PrimaryRewardBasedVideoAd.IsLoaded()) return true;
        try
        {
            RequestPrimaryRewardBasedVideo();
        }
        catch (Exception)
        {
            // An ad failure is never the player's problem.
        }
        return false;
    }

    public void ShowPrimaryRewardedVideoAd()
    {
        if (PrimaryRewardBasedVideoAd == null || !PrimaryRewardBasedVideoAd.IsLoaded()) return;
        try
        {
            PrimaryRewardBasedVideoAd.Show();
        }
        catch (Exception)
        {
            // An ad failure is never the player's problem.
        }
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Log("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log("HandleRewardBasedVideoFailedToLoad event received with message: " + args.LoadError.Message);

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Log("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoRewarded(object? sender, AdReward reward) => RewardUser();

    /// <summary>A shown video is used up; asking for the next one now lets the player unlock another ball this run.</summary>
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Log("HandleRewardBasedVideoClosed event received");
        IsPrimaryRewardedVideoLoaded();
    }

    // ---- secondary network ----

    public void InitSecondary()
    {
        secondaryRewardedVideoString = UseNewAdsString ? NewPlacementId : OldPlacementId;
        _secondary.Initialize(Android_Secondary_AdID, testMode: false, this);
    }

    private void LoadSecondaryRewardedVideo() => _secondary.Load(secondaryRewardedVideoString, this);

    public bool IsSecondaryRewardedVideoLoaded() => IsSecondaryRewardedAdLoaded;

    public void ShowSecondaryRewardedVideo()
    {
        if (!IsSecondaryRewardedAdLoaded)
        {
            Log("Rewarded video is not ready at the moment! Please try again later!");
            return;
        }
        _secondary.Show(secondaryRewardedVideoString, this);
        IsSecondaryRewardedAdLoaded = false;
    }

    public void OnSecondaryInitializationComplete()
    {
        Log("Secondary ads initialization complete.");
        LoadSecondaryRewardedVideo();
    }

    /// <summary>Tried again at once and without limit; the network reports on a later frame, so this never recurses.</summary>
    public void OnSecondaryInitializationFailed(SecondaryInitializationError error, string message)
    {
        InitSecondary();
        Log("Secondary ads initialization failed.");
    }

    public void OnSecondaryAdLoaded(string placementId)
    {
        if (IsOurs(placementId)) IsSecondaryRewardedAdLoaded = true;
    }

    public void OnSecondaryAdFailedToLoad(string placementId, SecondaryLoadError error, string message)
    {
        if (!IsOurs(placementId)) return;
        IsSecondaryRewardedAdLoaded = false;
        LoadSecondaryRewardedVideo();
    }

    public void OnSecondaryShowFailure(string placementId, SecondaryShowError error, string message)
    {
        if (IsOurs(placementId)) LoadSecondaryRewardedVideo();
    }

    public void OnSecondaryShowStart(string placementId) => Log("OnSecondaryShowStart...!");

    public void OnSecondaryShowClick(string placementId) => Log("OnSecondaryShowClick...!");

    public void OnSecondaryShowComplete(string placementId, SecondaryShowCompletionState completionState)
    {
        if (!IsOurs(placementId)) return;
        if (completionState == SecondaryShowCompletionState.Completed) RewardUser();
        IsSecondaryRewardedAdLoaded = false;
        LoadSecondaryRewardedVideo();
    }

    private bool IsOurs(string placementId) => string.Equals(placementId, secondaryRewardedVideoString, StringComparison.Ordinal);

    // ---- reward ----

    private void RewardUser()
    {
        Log("user rewarded...");
        PlayState.Of(Runtime).Hub?.RaiseRewardedVideoLoadedSuccfully();
    }

    private void Log(string line) => Runtime.Services.Log.Log(line);
}
