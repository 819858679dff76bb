/*
 * Drives the rewarded-video manager inside a running game and checks how it deals with its primary
 * and secondary ad networks. A test starts the game at the menu, pumps the loop until a network
 * has a video, shows it, then watches it out or closes it. What happened is read back from the
 * recorded requests, the log lines, the reward counter, the audio voices and the fault count.
 * Counters are taken before the step under test, since the checks compare against that starting
 * point. Each test builds and disposes its own game, so no state passes between them.
 */
using Gloop.Ads;
using Gloop.AdSdks;
using Gloop.Tests.Harness;
using Gloop.Run;

namespace Gloop.Tests.Ads;

public class QuilloryAdsTests
{
    /// <summary>
    /// The primary video test finds this text and the next with IndexOf on the list of lines, which
    /// matches a whole line, so they must equal the logged wording exactly.
    /// </summary>
    private const string UserRewarded = "user rewarded...";
    private const string PrimaryClosed = "HandleRewardBasedVideoClosed event received";
    private const string NotReady = "Rewarded video is not ready at the moment! Please try again later!";

    [Fact]
    public void The_manager_comes_from_the_scene_data_and_tags_every_request_as_for_children()
    {
        using var game = AdsKit.Menu();
        // Both waits come first because the checks below read what start-up fills in, such as the
        // ad object taken as non-null.
        game.WaitForPrimaryVideo();
        game.WaitForSecondaryVideo();
        var ads = game.Ads();
        var primary = game.AdNetworks.Primary;
        var secondary = game.AdNetworks.Secondary;
        Assert.True(ads.IsForFamily);
        Assert.True(ads.IsPersonlizedAds);
        Assert.True(primary.PauseAppWhileShowing);
        Assert.True(primary.RequestConfiguration.TagForUnderAgeOfConsent);
        Assert.Equal(ads.Android_Primary_RewardedAdID, ads.PrimaryRewardBasedVideoAd!.AdUnitId);
        Assert.Equal(ads.Android_Secondary_AdID, secondary.GameId);
        Assert.False(secondary.TestMode);
        // Hanging under the persistent root goes with the manager outliving a reload of the menu,
        // which the second-manager test checks.
        Assert.Same(game.Runtime.PersistentRoot, game.Find("QuilloryAds").Parent);
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    [Fact]
    public void The_initialisation_report_from_the_worker_thread_is_acted_on_in_the_main_loop()
    {
        // The harness is built by hand because the sink must be attached before Start; otherwise
        // the line could be logged with nobody listening.
        var game = new GameHarness();
        using var _ = game;
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        game.Log.AddSink(line =>
        {
            // The lock is there for the failing case: if the report were handled off the main
            // loop, this sink would add to the list from another thread.
            if (line == "Initialize Successfully...") lock (threads) threads.Add(Environment.CurrentManagedThreadId);
        });
        game.Start();
        game.WaitForPrimaryVideo();
        // Comparing with a one-element array checks the count too, so a second report fails even
        // when it comes from the main thread.
        Assert.Equal(new[] { mainThread }, threads);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_under_age_tag_follows_IsForFamily(bool forFamily)
    {
        using var game = AdsKit.Menu();
        game.Ads().IsForFamily = forFamily;
        // Called again because the flag was changed after the menu started; the tag is read with
        // no step between, so it must be set before InitPrimary returns.
        game.Ads().InitPrimary();
        Assert.Equal(forFamily, game.AdNetworks.Primary.RequestConfiguration.TagForUnderAgeOfConsent);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_nothing_is_initialised_twice()
    {
        using var game = AdsKit.Menu();
        game.WaitForPrimaryVideo();
        var first = game.Ads();
        SceneFlow.GoTo(game.Runtime, SceneNames.MainMenu);
        game.Wait(5.5f);
        Assert.Equal(SceneNames.MainMenu, game.Scene);
        // Leaves a second manager time to initialise, so the counts of one below mean it never
        // began, not that it had yet to begin.
        game.PumpUntil(() => game.Time > 8f);

        Assert.Same(first, game.Play.Ads);
        Assert.Equal(1, game.CountObjects("QuilloryAds"));
        Assert.Equal(1, game.AdNetworks.Primary.InitializeCount);
        Assert.Equal(1, game.AdNetworks.Secondary.InitializeCount);
        Assert.Single(game.AdNetworks.Primary.Requests);
        Assert.Equal(1, game.Log.Count("Initialize Successfully..."));
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    [Theory]
    [InlineData(true, "Rewarded_Android", "rewardedVideo")]
    [InlineData(false, "rewardedVideo", "Rewarded_Android")]
    public void The_placement_follows_UseNewAdsString_and_reports_about_the_other_change_nothing(bool useNew, string ours, string other)
    {
        // With no latency, two steps are enough for InitSecondary to get as far as its load
        // request.
        using var game = AdsKit.Menu(ads => ads.LatencySeconds = 0f);
        var ads = game.Ads();
        ads.UseNewAdsString = useNew;
        ads.InitSecondary();
        game.Step(2);
        Assert.Equal(ours, ads.secondaryRewardedVideoString);
        // Takes the last request, since the menu may already have asked for a video under the
        // placement set before.
        Assert.Equal(ours, game.AdNetworks.Secondary.LoadRequests[^1]);

        var rewards = game.CountRewards();
        // Cleared by hand so that a loaded report wrongly accepted for the other placement would
        // show as true.
        ads.IsSecondaryRewardedAdLoaded = false;
        int loads = game.AdNetworks.Secondary.LoadRequests.Count;
        // Each of the four callbacks gets the other placement. A completed show would otherwise
        // reward, and a finished or failed show would ask for a new load, so the reward and load
        // counts catch both.
        ads.OnSecondaryAdLoaded(other);
        ads.OnSecondaryShowComplete(other, SecondaryShowCompletionState.Completed);
        ads.OnSecondaryAdFailedToLoad(other, SecondaryLoadError.NoFill, "No fill");
        ads.OnSecondaryShowFailure(other, SecondaryShowError.NotReady, "not ready");
        Assert.False(ads.IsSecondaryRewardedAdLoaded);
        Assert.Equal(0, rewards());
        Assert.Equal(loads, game.AdNetworks.Secondary.LoadRequests.Count);

        // The same callback with the manager's own placement does set the flag, which shows that
        // the name alone made the difference above.
        ads.OnSecondaryAdLoaded(ours);
        Assert.True(ads.IsSecondaryRewardedAdLoaded);
    }

    [Fact]
    public void Every_primary_request_carries_npa_1_and_nothing_else()
    {
        using var game = AdsKit.Menu(ads => ads.VideoSeconds = 1f);
        game.WaitForPrimaryVideo();
        game.Ads().ShowPrimaryRewardedVideoAd();
        game.WatchToTheEnd();
        // This is more than a query: with nothing loaded it also sends a request, as the load
        // failure test shows when its count goes from one to two.
        game.Ads().IsPrimaryRewardedVideoLoaded();
        game.WaitForPrimaryVideo();

        var requests = game.AdNetworks.Primary.Requests;
        Assert.True(requests.Count >= 2);
        // Whole dictionaries are compared, so a missing key, an extra key or another value fails.
        Assert.All(requests, r => Assert.Equal(new Dictionary<string, string> { ["npa"] = "1" }, r.Extras));
    }

    /// <summary>
    /// Each row holds a label, used in the failure message, and a fill rate. With 1 the show comes
    /// straight after the menu opens; with 0 the test first waits for the load to fail.
    /// </summary>
    public static IEnumerable<object[]> NothingLoaded() => new[]
    {
        new object[] { "before the network has initialised", 1f },
        new object[] { "after a load found no video", 0f },
    };

    [Theory]
    [MemberData(nameof(NothingLoaded))]
    public void A_show_with_nothing_loaded_does_nothing(string when, float fill)
    {
        using var game = AdsKit.Menu(ads => ads.FillRate = fill);
        if (fill == 0f) game.PumpUntil(() => game.Log.Lines.Any(l => l.StartsWith("HandleRewardBasedVideoFailedToLoad")));
        var rewards = game.CountRewards();
        // The line count is part of the check: a primary show with nothing loaded is silent, while
        // the secondary one logs that it is not ready.
        int lines = game.Log.Lines.Count;
        bool secondaryLoaded = game.Ads().IsSecondaryRewardedAdLoaded;

        game.Ads().ShowPrimaryRewardedVideoAd();
        game.Step(20);

        Assert.False(game.VideoShows(), when);
        Assert.Equal(lines, game.Log.Lines.Count);
        Assert.Equal(0, rewards());
        Assert.Equal(secondaryLoaded, game.Ads().IsSecondaryRewardedAdLoaded);
    }

    [Fact]
    public void A_primary_video_watched_to_the_end_rewards_once_then_closes_and_the_next_one_is_asked_for()
    {
        using var game = AdsKit.Menu();
        game.WaitForPrimaryVideo();
        var rewards = game.CountRewards();
        game.Ads().ShowPrimaryRewardedVideoAd();
        Assert.True(game.VideoShows());
        game.Wait(1f);
        Assert.True(game.Audio.AllPaused);
        // The reward belongs to the end of the video, so one second in there is none yet although
        // the game's sound is already held.
        Assert.Equal(0, rewards());

        game.WatchToTheEnd();
        Assert.Equal(1, rewards());
        Assert.False(game.Audio.AllPaused);
        var lines = game.Log.Lines.ToList();
        int opened = lines.IndexOf("HandleRewardBasedVideoOpened event received");
        int rewarded = lines.IndexOf(UserRewarded);
        int closed = lines.IndexOf(PrimaryClosed);
        // IndexOf gives -1 for a missing line. Asking for opened >= 0 and then strictly rising
        // positions proves that all three lines are there and in order.
        Assert.True(opened >= 0 && opened < rewarded && rewarded < closed, string.Join(" | ", lines));

        // A shown video is used up; a second locked ball must still be unlockable this run.
        Assert.Equal(2, game.AdNetworks.Primary.Requests.Count);
        game.WaitForPrimaryVideo();
        game.Ads().ShowPrimaryRewardedVideoAd();
        game.WatchToTheEnd();
        Assert.Equal(2, rewards());
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    private const string VideoTune = "videotune";

    /// <summary>
    /// Filters the recorded voices afresh on each call. A stopped tune stays in the record, so the
    /// length counts tunes ever started and IsPlaying tells which still sound.
    /// </summary>
    private static RecordedVoice[] Tunes(GameHarness game) => game.Audio.Voices.Where(v => v.Clip == VideoTune).ToArray();

    /// <summary>
    /// The tune needs both switches on: sound off silences it even with music on, and the other way
    /// round.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 0)]
    public void A_video_plays_its_own_tune_through_the_hold_until_it_ends_unless_a_switch_is_off(bool soundOn, bool musicOn, int tunes)
    {
        using var game = AdsKit.Menu();
        if (!soundOn) game.Play.Hub!.RaiseSoundOff();
        if (!musicOn) game.Play.Hub!.RaiseMusicOff();
        game.WaitForPrimaryVideo();
        game.Ads().ShowPrimaryRewardedVideoAd();
        game.Step();
        // The tune does not start with the show itself; one step later there is none, and it must
        // be there within the next second.
        Assert.Empty(Tunes(game));

        game.Wait(1f);
        Assert.True(game.Audio.AllPaused);
        Assert.Equal(tunes, Tunes(game).Length);
        // Assert.All passes on an empty array, so in the three silent rows the length check above
        // does the work.
        Assert.All(Tunes(game), tune => Assert.True(tune is { ThroughHold: true, Loop: true, IsPlaying: true, StartVolume: 0.45f }));

        game.WatchToTheEnd();
        Assert.All(Tunes(game), tune => Assert.False(tune.IsPlaying));
        Assert.Equal(tunes, Tunes(game).Length);
    }

    [Fact]
    public void A_secondary_video_closed_early_stops_its_tune_and_the_next_video_plays_a_new_one()
    {
        using var game = AdsKit.Menu();
        game.WaitForSecondaryVideo();
        game.Ads().ShowSecondaryRewardedVideo();
        game.Wait(1f);
        var first = Assert.Single(Tunes(game));
        game.Click("DemoVideo/Close");
        Assert.False(first.IsPlaying);

        game.WaitForPrimaryVideo();
        game.Ads().ShowPrimaryRewardedVideoAd();
        game.Wait(1f);
        // The count includes the stopped first tune, so two means exactly one new voice, found at
        // index 1.
        Assert.Equal(2, Tunes(game).Length);
        Assert.True(Tunes(game)[1].IsPlaying);
        Assert.False(first.IsPlaying);
    }

    [Theory]
    [InlineData("close control")]
    [InlineData("back key")]
    public void A_primary_video_closed_early_rewards_nothing(string how)
    {
        using var game = AdsKit.Menu();
        game.WaitForPrimaryVideo();
        var rewards = game.CountRewards();
        game.Ads().ShowPrimaryRewardedVideoAd();
        game.Wait(2f);
        if (how == "back key") game.PressBack();
        else game.Click("DemoVideo/Close");

        Assert.False(game.VideoShows());
        Assert.Equal(0, rewards());
        Assert.Equal(0, game.Log.Count(UserRewarded));
        Assert.Equal(1, game.Log.Count(PrimaryClosed));
        Assert.False(game.Audio.AllPaused);
        // The back key must be used up by the video; if it also reached the menu, the scene could
        // change.
        Assert.Equal(SceneNames.MainMenu, game.Scene);
    }

    [Fact]
    public void A_failing_primary_show_is_swallowed_and_the_video_stays_loaded()
    {
        // Failing at Show alone lets initialisation and loading succeed, so the test reaches a
        // loaded video whose show then fails.
        using var game = AdsKit.Menu(ads => ads.FailAt = AdFailurePoints.Show);
        game.WaitForPrimaryVideo();
        game.Ads().ShowPrimaryRewardedVideoAd();
        game.Step(30);
        Assert.False(game.VideoShows());
        Assert.True(game.Ads().PrimaryRewardBasedVideoAd!.IsLoaded());
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    /// <summary>
    /// Three routes to the same log line: no video to give, a load that errors, and a load sent
    /// although the network never initialised.
    /// </summary>
    [Theory]
    [InlineData(0f, AdFailurePoints.None, "No fill")]
    [InlineData(1f, AdFailurePoints.Load, "Demo load failure")]
    [InlineData(1f, AdFailurePoints.Init, "The ad network is not initialised")]
    public void A_primary_load_failure_is_logged_with_its_message_and_not_retried(float fill, AdFailurePoints fail, string message)
    {
        using var game = AdsKit.Menu(ads =>
        {
            ads.FillRate = fill;
            ads.FailAt = fail;
        });
        var line = "HandleRewardBasedVideoFailedToLoad event received with message: " + message;
        game.PumpUntil(() => game.Log.Count(line) == 1);
        // Five more seconds leave room for a retry, so the counts staying at one show that none is
        // made.
        game.Wait(5f);
        Assert.Equal(1, game.Log.Count(line));
        Assert.Single(game.AdNetworks.Primary.Requests);
        // Must follow the check for a single request, because asking here answers false and also
        // sends the second request.
        Assert.False(game.Ads().IsPrimaryRewardedVideoLoaded());
        Assert.Equal(2, game.AdNetworks.Primary.Requests.Count);
        // A failed initialisation swaps the success line for the failure line; the two rows that
        // fail later still log success.
        bool initFailed = fail == AdFailurePoints.Init;
        Assert.Equal(initFailed ? 0 : 1, game.Log.Count("Initialize Successfully..."));
        Assert.Equal(initFailed ? 1 : 0, game.Log.Count("Initialize failed: The demo network failed to initialise"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_secondary_show_that_completes_rewards_once_and_any_end_reloads(bool watch, int expectedRewards)
    {
        using var game = AdsKit.Menu();
        game.WaitForSecondaryVideo();
        var rewards = game.CountRewards();
        var secondary = game.AdNetworks.Secondary;
        int loads = secondary.LoadRequests.Count;

        game.Ads().ShowSecondaryRewardedVideo();
        // The loaded flag must drop within the show call itself, as no step has run since.
        Assert.False(game.Ads().IsSecondaryRewardedVideoLoaded());
        game.Wait(1f);
        Assert.Equal(1, game.Log.Count("OnSecondaryShowStart...!"));
        // A click on the picture is logged but neither ends the video nor rewards; the lines below
        // do the ending.
        game.Click("DemoVideo/Screen");
        Assert.Equal(1, game.Log.Count("OnSecondaryShowClick...!"));
        if (watch) game.WatchToTheEnd();
        else game.Click("DemoVideo/Close");

        Assert.Equal(expectedRewards, rewards());
        Assert.Equal(expectedRewards, game.Log.Count(UserRewarded));
        // Exactly one reload follows the show, whether it was watched out or closed.
        Assert.Equal(loads + 1, secondary.LoadRequests.Count);
        game.WaitForSecondaryVideo();
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    [Fact]
    public void A_secondary_show_with_nothing_loaded_says_so_in_the_log_only()
    {
        using var game = AdsKit.Menu();
        // Comes straight after the menu opens, with no wait, so the secondary network has no video
        // yet.
        game.Ads().ShowSecondaryRewardedVideo();
        game.Step();
        Assert.Equal(1, game.Log.Count(NotReady));
        Assert.False(game.VideoShows());
    }

    [Fact]
    public void A_failing_secondary_show_reloads_and_rewards_nothing()
    {
        using var game = AdsKit.Menu(ads => ads.FailAt = AdFailurePoints.Show);
        game.WaitForSecondaryVideo();
        var rewards = game.CountRewards();
        int loads = game.AdNetworks.Secondary.LoadRequests.Count;
        game.Ads().ShowSecondaryRewardedVideo();
        game.Step(3);
        Assert.False(game.VideoShows());
        Assert.Equal(loads + 1, game.AdNetworks.Secondary.LoadRequests.Count);
        Assert.Equal(0, rewards());
    }

    [Fact]
    public void A_secondary_network_that_fails_a_thousand_times_is_retried_each_time_with_one_line_per_attempt()
    {
        using var game = AdsKit.FailingMenu(AdFailurePoints.Init);
        game.Step(1000);
        var secondary = game.AdNetworks.Secondary;
        // The menu start may have added failures of its own, so the test asks for at least 1000
        // and takes the exact number from the log.
        int failures = game.Log.Count("Secondary ads initialization failed.");
        Assert.True(failures >= 1000, $"{failures} failures");
        // Every failure started one new attempt, which is still under way.
        Assert.Equal(failures + 1, secondary.InitializeCount);
        Assert.False(secondary.IsInitialized);
        Assert.Equal(0, game.Runtime.FaultCount);

        // Nothing is restarted by hand: the retry loop has to pick up the change and succeed
        // within three steps.
        game.AdSimulation.FailAt = AdFailurePoints.None;
        game.Step(3);
        Assert.True(secondary.IsInitialized);
        Assert.Equal(1, game.Log.Count("Secondary ads initialization complete."));
    }

    [Fact]
    public void A_failing_secondary_load_is_retried_at_once_every_time_without_a_log()
    {
        using var game = AdsKit.FailingMenu(AdFailurePoints.Load);
        game.Step(500);
        // The bound sits ten below the step count, so a few steps may pass without a load, but a
        // retry that waited between attempts would fall far short.
        Assert.True(game.AdNetworks.Secondary.LoadRequests.Count >= 490);
        Assert.False(game.Ads().IsSecondaryRewardedAdLoaded);
        // Lets the initialisation line through and fails on any other line that contains
        // "Secondary", so a logged load failure would show.
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("Secondary") && !l.Contains("initialization complete"));
        Assert.Equal(0, game.Runtime.FaultCount);
    }
}
