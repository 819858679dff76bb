/*
 * Checks the way from one screen to the next through the loading screen, and what outlives the
 * change. Each test that runs a game starts a harness of its own, asks SceneFlow.GoTo for a target
 * or loads a scene directly, then steps or waits in game time and reads which scene is current. A
 * change takes five seconds, so a wait of 5.2 lands just after the target has opened. What lasts
 * through a run, such as the chosen bowl, the loading target and the managers, is read from
 * game.Play.
 */
using Gloop.Engine.UI;
using Gloop.Tests.Harness;
using Xunit;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Run;

public class SceneFlowTests
{
    [Fact]
    public void Every_scene_name_is_checked_at_start_and_has_its_file()
    {
        // The desktop refuses to start while one of these files is missing; a name left out of the
        // list would only be found when the child gets to its screen.
        var names = typeof(SceneNames).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetValue(null)!).ToList();
        // Both sides are sorted, so their order is free, but a name that is missing, extra or
        // listed twice fails.
        Assert.Equal(names.Order(), SceneNames.All.Order());
        foreach (var name in names)
            Assert.True(File.Exists(Path.Combine(GameHarness.AssetsDir, "scenes", name + ".json")), name + ".json is missing");
    }

    [Fact]
    public void Every_change_of_screen_shows_the_loading_bar_filling_for_five_seconds()
    {
        using var game = new GameHarness().Start();
        for (int visit = 0; visit < 2; visit++)
        {
            // Cleared on each pass, so the second visit cannot succeed on the target the first one
            // left behind.
            game.Play.LoadingTarget = null;
            SceneFlow.GoTo(game.Runtime, SceneNames.MainMenu);
            game.Step();
            Assert.Equal(SceneNames.Loading, game.Scene);
            game.Step();
            var bar = game.Get<Image>("Canvas/BarFill");
            Assert.InRange(bar.FillAmount, 0f, 0.05f);

            game.Wait(2.5f);
            Assert.Equal(SceneNames.Loading, game.Scene);
            Assert.InRange(bar.FillAmount, 0.3f, 0.99f);

            // The waits add up to 4.9 seconds here, still short of five; the next 0.2 brings them
            // to 5.1 and over the end.
            game.Wait(2.4f);
            Assert.Equal(SceneNames.Loading, game.Scene);
            game.Wait(0.2f);
            Assert.Equal(SceneNames.MainMenu, game.Scene);
        }
    }

    [Theory]
    [InlineData("main_menue")]
    [InlineData("MAIN_MENUE")]
    [InlineData("Main_Menue")]
    public void Scene_names_are_matched_without_regard_to_case(string asked)
    {
        using var game = new GameHarness().Start();
        SceneFlow.GoTo(game.Runtime, asked);
        game.Wait(5.2f);
        Assert.Equal(SceneNames.MainMenu, game.Scene);
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("no scene"));
    }

    [Fact]
    public void A_target_that_names_no_scene_is_reported_and_the_menu_opens_instead()
    {
        using var game = new GameHarness().Start();
        SceneFlow.GoTo(game.Runtime, "NoSuchScene");
        game.Wait(5.2f);
        Assert.Equal(SceneNames.MainMenu, game.Scene);
        // The name must turn up in exactly one log line, so a report repeated every frame would
        // fail too.
        Assert.Single(game.Log.Lines, l => l.Contains("'NoSuchScene'"));
    }

    [Fact]
    public void Two_runs_in_one_process_share_no_choice_and_no_manager()
    {
        using var first = new GameHarness().Start();
        using var second = new GameHarness().Start();
        first.Runtime.LoadSceneNow(SceneNames.BowlSelection);
        first.Step();
        first.Click("Canvas/BtnFarward");
        first.Click("Canvas/BtnChoose");

        // One press forward and one to choose give bowl 2 in the first game, while the second
        // still has its starting 0 and no target.
        Assert.Equal((2, SceneNames.Mixture), (first.Play.ChosenBowl, first.Play.LoadingTarget));
        Assert.Equal((0, null), (second.Play.ChosenBowl, second.Play.LoadingTarget));
        Assert.NotNull(first.Play.Hub);
        Assert.NotSame(first.Play.Hub, second.Play.Hub);
        Assert.Same(second.Find("SoundManager").GetComponent<SoundManager>(), second.Play.Sound);
    }

    [Fact]
    public void Re_entering_the_menu_keeps_one_of_each_manager_and_one_set_of_listeners()
    {
        using var game = new GameHarness().Start();
        var hub = game.Play.Hub!;
        var sound = game.Play.Sound!;
        // With the opening visit this makes four visits, so a manager or listener added anew each
        // time would be counted four times below.
        for (int i = 0; i < 3; i++)
        {
            SceneFlow.GoTo(game.Runtime, SceneNames.MainMenu);
            game.Wait(5.2f);
            Assert.Equal(SceneNames.MainMenu, game.Scene);
        }
        Assert.Same(hub, game.Play.Hub);
        Assert.Same(sound, game.Play.Sound);
        Assert.Equal(1, game.CountObjects("EventManager"));
        Assert.Equal(1, game.CountObjects("SoundManager"));
        foreach (var name in new[] { "OnSoundOn", "OnSoundOff", "OnMusicOn", "OnMusicOff" })
            Assert.Equal(1, hub.ListenerCount(name));
        Assert.Single(game.Audio.Voices, v => v.Clip == "music");
    }

    [Fact]
    public void Touches_on_the_loading_screen_change_nothing()
    {
        using var game = new GameHarness().Start();
        SceneFlow.GoTo(game.Runtime, SceneNames.MainMenu);
        game.Step(2);
        // The taps run in a diagonal from (-3, -4) to (2.7, 3.6), one after another, to try many
        // places on the screen.
        for (int i = 0; i < 20; i++) game.TapWorld(i * 0.3f - 3f, i * 0.4f - 4f);
        Assert.Equal(SceneNames.Loading, game.Scene);
        game.Wait(5f);
        Assert.Equal(SceneNames.MainMenu, game.Scene);
        Assert.Equal(0, game.Runtime.FaultCount);
    }
}
