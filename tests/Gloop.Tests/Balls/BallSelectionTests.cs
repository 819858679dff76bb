/*
 * Plays through the ball selection scene: which balls are locked, how a rewarded video unlocks
 * one, and where a tap or the back control leads. Selection opens the scene over the menu,
 * optionally with changed ad behaviour, a given data folder or settings written beforehand. A ball
 * counts as locked while its video button is active. An unlock is kept in the settings under a key
 * for each ball, and the chosen ball is kept on game.Play, which outlives the scene.
 */
using Gloop.Balls;
using Gloop.AdSdks;
using Gloop.Engine.Physics;
using Gloop.Engine.Storage;
using Gloop.Tests.Ads;
using Gloop.Tests.Harness;
using static Gloop.Tests.Balls.BallScreens;
using Gloop.Run;

namespace Gloop.Tests.Balls;

public class BallSelectionTests
{
    /// <summary>
    /// Counts since the game started, clicks of the menu included, so tests compare it before and
    /// after a tap.
    /// </summary>
    private static int Clicks(GameHarness game) => game.Audio.Played.Count(c => c == "click");

    [Fact]
    public void On_the_first_launch_only_ball_1_is_open_and_a_touch_on_it_opens_the_ball_play()
    {
        using var game = Selection();
        Assert.Equal(new[] { false, true, true, true, true, true }, Enumerable.Range(1, 6).Select(game.Locked));

        // A locked ball ignores the tap: no loading begins and the choice stays at 0, which means
        // none yet.
        game.Tap(Ball(2));
        game.Step();
        Assert.Null(game.Play.LoadingTarget);
        Assert.Equal(0, game.Play.ChosenBall);

        int clicks = Clicks(game);
        game.Tap(Ball(1));
        Assert.Equal(1, game.Play.ChosenBall);
        Assert.Equal(clicks + 1, Clicks(game));
        game.Wait(5.2f);
        Assert.Equal(SceneNames.BallPlay, game.Scene);
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    [Fact]
    public void The_balls_keep_still_and_so_do_their_hit_boxes()
    {
        using var game = Selection();
        var before = Enumerable.Range(1, 6).Select(n => (game.Find(Ball(n)).LocalScale, game.Find(Ball(n)).GetComponent<BoxCollider2D>()!.Bounds)).ToArray();
        // Twelve waits of a quarter second watch the balls for three seconds, so a slow pulse
        // would show up at one of the samples.
        for (int i = 0; i < 12; i++)
        {
            game.Wait(0.25f);
            Assert.Equal(before, Enumerable.Range(1, 6).Select(n => (game.Find(Ball(n)).LocalScale, game.Find(Ball(n)).GetComponent<BoxCollider2D>()!.Bounds)));
        }
    }

    /// <summary>
    /// The comparison is exact and minds upper and lower case, so any other stored text leaves the
    /// ball locked and a tap on it chooses nothing.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("FALSE", true)]
    [InlineData("yes", true)]
    [InlineData("TRUE", false)]
    public void Only_the_exact_text_TRUE_unlocks_a_ball(string stored, bool locked)
    {
        using var game = Selection(stored: settings => settings.SetString("IS_BALL_2_UNLOCK", stored));
        Assert.Equal(locked, game.Locked(2));
        game.Tap(Ball(2));
        Assert.Equal(locked ? 0 : 2, game.Play.ChosenBall);
    }

    [Fact]
    public void A_watched_video_for_ball_4_unlocks_it_at_once_for_good()
    {
        // Both games below use this folder, so the second one starts from what the first one
        // saved. It is deleted in the finally block, after both are disposed.
        var dataDir = Directory.CreateTempSubdirectory("gloop-balls-").FullName;
        try
        {
            using (var game = Selection(ads => ads.VideoSeconds = 2f, dataDir))
            {
                game.WaitForPrimaryVideo();
                int clicks = Clicks(game);
                game.Tap(Button(4));
                Assert.Equal(clicks + 1, Clicks(game));
                // The key is remembered at the tap, before the video ends; the reward later
                // unlocks whichever key is held then.
                Assert.Equal("IS_BALL_4_UNLOCK", game.Get<Selection_Ball>("BallController").CurrentRewaredBool);
                Assert.True(game.VideoShows());
                game.WatchToTheEnd();

                Assert.False(game.Locked(4));
                Assert.Contains("pop", game.Audio.Played);
                Assert.True(game.Locked(3));
                // A new store reads the file from disk while the game is still running, which
                // shows that the unlock is saved at once and not only on exit.
                Assert.Equal("TRUE", new SettingsStore(Path.Combine(dataDir, "settings.json"), game.Log).GetString("IS_BALL_4_UNLOCK"));
                game.Tap(Ball(4));
                Assert.Equal(4, game.Play.ChosenBall);
            }
            using (var again = Selection(dataDir: dataDir))
            {
                Assert.False(again.Locked(4));
                Assert.True(again.Locked(5));
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void A_video_closed_early_unlocks_nothing()
    {
        using var game = Selection();
        game.WaitForPrimaryVideo();
        game.Tap(Button(2));
        game.Wait(2f);
        game.Click("DemoVideo/Close");
        Assert.False(game.VideoShows());
        Assert.True(game.Locked(2));
        // Not watching to the end must leave no key at all, not even one with a value that means
        // locked.
        Assert.False(game.Settings.HasKey("IS_BALL_2_UNLOCK"));
    }

    [Fact]
    public void With_no_video_to_be_had_the_button_clicks_and_nothing_else_happens()
    {
        using var game = Selection(ads => ads.FillRate = 0f);
        // The failed load writes a log line of its own. Waiting for it first keeps it out of the
        // count taken next, so any further line would come from the button.
        game.PumpUntil(() => game.Log.Lines.Any(l => l.StartsWith("HandleRewardBasedVideoFailedToLoad")));
        int clicks = Clicks(game), lines = game.Log.Lines.Count;
        game.Tap(Button(3));
        game.Step(30);
        Assert.Equal(clicks + 1, Clicks(game));
        Assert.False(game.VideoShows());
        Assert.Equal(lines, game.Log.Lines.Count);
        Assert.True(game.Locked(3));
        Assert.Equal(SceneNames.BallSelection, game.Scene);
    }

    [Fact]
    public void The_last_button_touched_is_the_ball_a_reward_unlocks()
    {
        using var game = Selection(ads => ads.VideoSeconds = 1f);
        // This tap comes before a video has loaded, so none shows; the later tap on 5 must replace
        // 3 as the ball to unlock.
        game.Tap(Button(3));
        Assert.False(game.VideoShows());
        game.WaitForPrimaryVideo();
        game.Tap(Button(5));
        game.WatchToTheEnd();
        Assert.False(game.Locked(5));
        Assert.True(game.Locked(3));
        Assert.False(game.Settings.HasKey("IS_BALL_3_UNLOCK"));
    }

    [Fact]
    public void A_reward_reaches_only_the_visit_that_is_shown_with_the_key_of_that_visit()
    {
        using var game = Selection();
        game.Tap(Button(2));
        // GoTo passes through the loading screen and needs the wait, whereas LoadSceneNow below
        // switches directly.
        SceneFlow.GoTo(game.Runtime, SceneNames.ModeSelection);
        game.Wait(5.2f);
        // Leaving the scene must remove its listener and coming back must add exactly one; a
        // leftover would let a past visit answer a reward.
        Assert.Equal(0, game.Play.Hub!.ListenerCount(nameof(EventManager.OnRewardedVideoLoadedSuccfully)));
        game.Runtime.LoadSceneNow(SceneNames.BallSelection);
        game.Step();
        Assert.Equal(1, game.Play.Hub!.ListenerCount(nameof(EventManager.OnRewardedVideoLoadedSuccfully)));

        // No button has been touched in this visit, so the reward has no key to unlock, and the
        // tap on 2 from the earlier visit must not count.
        game.Play.Hub!.RaiseRewardedVideoLoadedSuccfully();
        // Range takes a start and a count, so this covers balls 2 to 6.
        Assert.All(Enumerable.Range(2, 5), n => Assert.True(game.Locked(n)));
        Assert.False(game.Settings.HasKey("IS_BALL_2_UNLOCK"));

        game.Tap(Button(6));
        game.Play.Hub!.RaiseRewardedVideoLoadedSuccfully();
        Assert.False(game.Locked(6));
        Assert.True(game.Locked(2));
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    [Fact]
    public void Where_two_balls_overlap_the_earlier_one_is_chosen()
    {
        // Ball 2 has to be unlocked, or ball 1 would win merely because the other ignores taps.
        using var game = Selection(stored: settings => settings.SetString("IS_BALL_2_UNLOCK", "TRUE"));
        game.Find(Ball(2)).Position = game.Find(Ball(1)).Position;
        game.Tap(Ball(1));
        Assert.Equal(1, game.Play.ChosenBall);
    }

    [Fact]
    public void While_the_video_shows_the_balls_behind_it_cannot_be_touched()
    {
        using var game = Selection();
        game.WaitForPrimaryVideo();
        game.Tap(Button(2));
        game.Wait(1f);
        // Ball 1 is open and would normally start loading, so only the video in front can be what
        // stops this tap.
        game.Tap(Ball(1));
        game.Step();
        Assert.Null(game.Play.LoadingTarget);
        Assert.Equal(0, game.Play.ChosenBall);
    }

    /// <summary>
    /// Each name selects a path through the test below, which compares the text exactly; a name it
    /// does not know would take the video path and close the video early.
    /// </summary>
    public static IEnumerable<object[]> Visits() => new[]
    {
        new object[] { "untouched" },
        new object[] { "after a video button" },
        new object[] { "after a reward" },
        new object[] { "back key" },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void Back_always_leads_to_the_mode_selection(string visit)
    {
        using var game = Selection(ads => ads.VideoSeconds = 1f);
        if (visit != "untouched" && visit != "back key")
        {
            game.WaitForPrimaryVideo();
            game.Tap(Button(2));
            // The video lasts one second, so at half a second it is still showing and can be
            // either closed or watched to its end.
            game.Wait(0.5f);
            if (visit == "after a reward") game.WatchToTheEnd();
            else game.Click("DemoVideo/Close");
        }
        if (visit == "back key") game.PressBack();
        else game.Click("Canvas/BtnBack");
        Assert.Equal(SceneNames.ModeSelection, game.Play.LoadingTarget);
        game.Wait(5.2f);
        Assert.Equal(SceneNames.ModeSelection, game.Scene);
    }

    [Fact]
    public void Coming_back_from_the_ball_play_shows_the_same_locks_and_keeps_the_choice()
    {
        using var game = Selection(stored: settings => settings.SetString("IS_BALL_6_UNLOCK", "TRUE"));
        game.Tap(Ball(6));
        game.Wait(5.2f);
        game.Click("Canvas/BtnBack");
        game.Wait(5.2f);
        Assert.Equal(SceneNames.BallSelection, game.Scene);
        // Ball 1 is open from the start and ball 6 through the stored key; the four between them
        // stay locked after the round trip.
        Assert.Equal(new[] { false, true, true, true, true, false }, Enumerable.Range(1, 6).Select(game.Locked));
        Assert.Equal(6, game.Play.ChosenBall);
    }
}
