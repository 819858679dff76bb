/*
 * Drives the simulated primary and secondary ad networks directly and checks when, on which thread
 * and with what outcome they report. Each test sets up the simulation, makes its calls, steps
 * frames and then reads what came back. Secondary results arrive as text lines in a Listener,
 * primary ones through callbacks and events. A network must be initialised, and the frames of that
 * report stepped, before a load can succeed.
 */
using Gloop.AdSdks;
using Gloop.Tests.Harness;

namespace Gloop.Tests.Ads;

/// <summary>The simulated networks on their own, without the game's manager.</summary>
public class AdNetworkTests
{
    /// <summary>Records the secondary network's reports, and whether one came inside the call that caused it.</summary>
    private sealed class Listener : ISecondaryInitializationListener, ISecondaryLoadListener, ISecondaryShowListener
    {
        /// <summary>
        /// One line per report in order of arrival, so the newest is Reports[^1].
        /// </summary>
        public readonly List<string> Reports = new();
        public bool InsideCall;
        /// <summary>
        /// Add combines with |=, so once set it stays set and a single early report still shows at
        /// the end of the test.
        /// </summary>
        public bool ReportedInsideCall;

        private void Add(string report)
        {
            ReportedInsideCall |= InsideCall;
            Reports.Add(report);
        }

        public void OnSecondaryInitializationComplete() => Add("init complete");
        public void OnSecondaryInitializationFailed(SecondaryInitializationError error, string message) => Add("init failed: " + error);
        public void OnSecondaryAdLoaded(string placementId) => Add("loaded " + placementId);
        public void OnSecondaryAdFailedToLoad(string placementId, SecondaryLoadError error, string message) => Add("load failed: " + error);
        public void OnSecondaryShowFailure(string placementId, SecondaryShowError error, string message) => Add("show failed: " + error);
        public void OnSecondaryShowStart(string placementId) => Add("start");
        public void OnSecondaryShowClick(string placementId) => Add("click");
        public void OnSecondaryShowComplete(string placementId, SecondaryShowCompletionState state) => Add("complete: " + state);

        /// <summary>
        /// Raises InsideCall for just the length of the call: a report made synchronously finds it
        /// true, one from a later frame finds it false.
        /// </summary>
        public void Call(Action call)
        {
            InsideCall = true;
            call();
            InsideCall = false;
        }
    }

    /// <summary>Frames until a report is due when the call was made between frames: such a call counts as made in the frame that follows.</summary>
    private const int NextFrame = 2;

    /// <summary>
    /// Sets the simulation before the first frame, then runs that one frame without starting the
    /// game as AdsKit.Menu does. The caller disposes the harness.
    /// </summary>
    private static GameHarness Bare(float latency, AdFailurePoints fail = AdFailurePoints.None, float fill = 1f)
    {
        var game = new GameHarness();
        var ads = game.AdSimulation;
        ads.LatencySeconds = latency;
        ads.FailAt = fail;
        ads.FillRate = fill;
        game.Step();
        return game;
    }

    [Theory]
    [InlineData(AdFailurePoints.None, "init complete")]
    [InlineData(AdFailurePoints.Init, "init failed: InternalError")]
    public void Initialisation_reports_after_the_latency_and_never_inside_the_call(AdFailurePoints fail, string report)
    {
        using var game = Bare(latency: 0.5f, fail);
        var network = game.AdNetworks.Secondary;
        var listener = new Listener();
        listener.Call(() => network.Initialize("1234", testMode: false, listener));
        // After 29 frames the half second has not passed, and two more carry it past, so the
        // report falls on frame 30 or 31.
        game.Step(29);
        Assert.Empty(listener.Reports);
        game.Step(2);
        Assert.Equal(new[] { report }, listener.Reports);
        Assert.False(listener.ReportedInsideCall);
    }

    [Theory]
    [InlineData(false, AdFailurePoints.None, "load failed: NotInitialized")]
    [InlineData(true, AdFailurePoints.Load, "load failed: InternalError")]
    [InlineData(true, AdFailurePoints.None, "loaded rewardedVideo")]
    public void Even_with_no_latency_a_load_reports_on_a_later_frame(bool initialised, AdFailurePoints fail, string report)
    {
        using var game = Bare(latency: 0f);
        var network = game.AdNetworks.Secondary;
        var listener = new Listener();
        if (initialised)
        {
            network.Initialize("1234", false, listener);
            game.Step(2);
        }
        // Set only after initialisation, so that step has succeeded and the load alone is made to
        // fail.
        game.AdSimulation.FailAt = fail;
        // Drops "init complete", so the list can be compared with one exact line.
        listener.Reports.Clear();
        listener.Call(() => network.Load("rewardedVideo", listener));
        // Checked before any frame is stepped, since zero latency must not turn the report into a
        // synchronous one.
        Assert.Empty(listener.Reports);
        game.Step(NextFrame);
        Assert.Equal(new[] { report }, listener.Reports);
        Assert.False(listener.ReportedInsideCall);
    }

    [Fact]
    public void A_show_of_a_placement_that_is_not_loaded_fails_on_the_next_frame()
    {
        using var game = Bare(latency: 0f);
        var network = game.AdNetworks.Secondary;
        var listener = new Listener();
        network.Initialize("1234", false, listener);
        game.Step(NextFrame);
        listener.Call(() => network.Show("rewardedVideo", listener));
        game.Step(NextFrame);
        // The list still starts with "init complete", so the last line is the one to compare.
        Assert.Equal("show failed: NotReady", listener.Reports[^1]);
        Assert.False(listener.ReportedInsideCall);
        Assert.False(game.VideoShows());
    }

    /// <summary>
    /// Four loads are made per rate, so the rate times four is the number of 1s: 0.25 gives one, on
    /// the second load. The order is compared too, so the fills must follow a fixed pattern, not
    /// chance.
    /// </summary>
    [Theory]
    [InlineData(1f, "1111")]
    [InlineData(0f, "0000")]
    [InlineData(0.5f, "1010")]
    [InlineData(0.25f, "0100")]
    public void The_fill_rate_is_the_share_of_loads_that_find_a_video(float fill, string pattern)
    {
        using var game = Bare(latency: 0f, fill: fill);
        var network = game.AdNetworks.Secondary;
        var listener = new Listener();
        network.Initialize("1234", false, listener);
        game.Step(NextFrame);
        var seen = "";
        for (int i = 0; i < pattern.Length; i++)
        {
            listener.Reports.Clear();
            network.Load("p", listener);
            game.Step(NextFrame);
            // Single also demands exactly one report per load. A load that finds nothing reports
            // "load failed", which does not start with "loaded" and counts as 0.
            seen += listener.Reports.Single().StartsWith("loaded") ? "1" : "0";
        }
        Assert.Equal(pattern, seen);
    }

    [Fact]
    public void The_primary_network_reports_its_initialisation_from_a_worker_thread()
    {
        using var game = Bare(latency: 0f);
        var network = game.AdNetworks.Primary;
        int mainThread = Environment.CurrentManagedThreadId;
        int reportThread = 0;
        AdInitializationStatus? status = null;
        network.Initialize(s =>
        {
            status = s;
            reportThread = Environment.CurrentManagedThreadId;
        });
        // The report comes from another thread in real time, so no fixed number of frames is sure
        // to be enough; PumpUntil sleeps a millisecond per frame until it arrives, for at most 15
        // seconds.
        game.PumpUntil(() => status != null);
        Assert.NotEqual(mainThread, reportThread);
        Assert.True(status!.IsReady);
        Assert.True(network.IsInitialized);
        Assert.Same(game.Runtime.Executor, network.MainThread);
    }

    [Fact]
    public void Only_one_video_shows_at_a_time()
    {
        using var game = Bare(latency: 0f);
        var primary = game.AdNetworks.Primary;
        primary.Initialize(_ => { });
        game.PumpUntil(() => primary.IsInitialized);
        var first = primary.CreateRewardedAd("a");
        var second = primary.CreateRewardedAd("b");
        first.LoadAd(new AdRequest.Builder().Build());
        second.LoadAd(new AdRequest.Builder().Build());
        game.Step(NextFrame);
        first.Show();
        // The primary network refuses by throwing, and the refusal does not use up the loaded ad.
        Assert.Throws<InvalidOperationException>(second.Show);
        Assert.True(second.IsLoaded());

        var secondary = game.AdNetworks.Secondary;
        var listener = new Listener();
        secondary.Initialize("1234", false, listener);
        game.Step(NextFrame);
        secondary.Load("p", listener);
        game.Step(NextFrame);
        // The load before this succeeds even while a video is up, so the refusal is AlreadyShowing
        // and not NotReady. It reaches the listener as a report instead of an exception.
        secondary.Show("p", listener);
        game.Step(NextFrame);
        Assert.Equal("show failed: AlreadyShowing", listener.Reports[^1]);
        Assert.Equal(1, game.CountObjects(AdsKit.DemoVideo));
    }

    [Fact]
    public void A_reward_listener_that_fails_still_hears_the_video_close()
    {
        using var game = Bare(latency: 0f);
        var primary = game.AdNetworks.Primary;
        primary.Initialize(_ => { });
        game.PumpUntil(() => primary.IsInitialized);
        var ad = primary.CreateRewardedAd("a");
        int closes = 0;
        // Thrown while the network raises its event. Closed is counted, not just flagged, so a
        // second closing would fail the test as well.
        ad.UserEarnedReward += (_, _) => throw new InvalidOperationException("listener fault");
        ad.Closed += (_, _) => closes++;
        ad.LoadAd(new AdRequest.Builder().Build());
        game.Step(NextFrame);
        ad.Show();
        game.WatchToTheEnd();
        Assert.Equal(1, closes);
    }
}
