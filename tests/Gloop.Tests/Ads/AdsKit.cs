using System.Diagnostics;
using Gloop.Ads;
using Gloop.AdSdks;
using Gloop.Tests.Harness;

namespace Gloop.Tests.Ads;

/// <summary>The game with its ad manager, set up and waited on as ad tests need.</summary>
public static class AdsKit
{
    public const string DemoVideo = "DemoVideo";

    /// <summary>A fresh launch on the menu, with the ad simulation set before anything starts.</summary>
    public static GameHarness Menu(Action<AdSimulation>? setup = null, string? dataDir = null)
    {
        var game = new GameHarness(dataDir);
        setup?.Invoke(game.AdSimulation);
        return game.Start();
    }

    /// <summary>The menu with networks that fail at once, every time, at the given point.</summary>
    public static GameHarness FailingMenu(AdFailurePoints fail) => Menu(ads =>
    {
        ads.LatencySeconds = 0f;
        ads.FailAt = fail;
    });

    public static QuilloryAds Ads(this GameHarness game) => (QuilloryAds)game.Play.Ads!;

    /// <summary>
    /// Steps frames until the condition holds. The primary network reports its initialisation from a
    /// worker thread, so each frame also lets a little real time pass.
    /// </summary>
    public static void PumpUntil(this GameHarness game, Func<bool> condition, double maxSeconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > maxSeconds) throw new TimeoutException($"condition not met (t = {game.Time:0.00})");
            game.Step();
            Thread.Sleep(1);
        }
    }

    public static void WaitForPrimaryVideo(this GameHarness game) => game.PumpUntil(() => game.Ads().PrimaryRewardBasedVideoAd?.IsLoaded() == true);

    public static void WaitForSecondaryVideo(this GameHarness game) => game.PumpUntil(() => game.Ads().IsSecondaryRewardedAdLoaded);

    public static bool VideoShows(this GameHarness game) => game.CountObjects(DemoVideo) > 0;

    /// <summary>Runs the showing video to the end of its countdown.</summary>
    public static void WatchToTheEnd(this GameHarness game) => game.RunUntil(() => !game.VideoShows(), 10f);

    /// <summary>Counts the rewards announced on the event hub from now on.</summary>
    public static Func<int> CountRewards(this GameHarness game)
    {
        int count = 0;
        game.Play.Hub!.OnRewardedVideoLoadedSuccfully += () => count++;
        return () => count;
    }
}
