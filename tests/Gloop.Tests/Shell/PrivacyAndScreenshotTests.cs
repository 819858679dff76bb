/*
 * Drives the whole game through a harness to pin two features that live on stored settings: the
 * privacy panel on the menu and the numbered screenshots. Each test starts a game, acts by clicks,
 * held buttons or scene changes, and lets game time pass with Wait before it looks at objects,
 * settings and the fake platform. The restart tests run two games one after the other on one data
 * folder, so the first must be disposed before the second starts. They create that folder
 * themselves and delete it in a finally block.
 */
using Gloop.Shell;
using Gloop.Tests.Harness;

namespace Gloop.Tests.Shell;

public class PrivacyPolicyTests
{
    private const string Panel = "Canvas/PrivacyPolicy";

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void Only_a_stored_1_hides_the_panel(int? stored, bool shown)
    {
        using var game = new GameHarness(privacyAccepted: false);
        // The value goes in before Start, so it is already there when the menu first decides about
        // the panel. A null case writes nothing and leaves the key as the harness set it up.
        if (stored is int v) game.Settings.SetInt(PrivacyPolicy.AcceptedKey, v);
        game.Start();
        Assert.Equal(shown, game.Find(Panel).ActiveSelf);
    }

    [Fact]
    public void Ok_stores_at_once_slides_away_in_half_a_second_and_the_panel_never_returns()
    {
        var dir = Directory.CreateTempSubdirectory("gloop-privacy-").FullName;
        try
        {
            using (var game = new GameHarness(dataDir: dir, privacyAccepted: false).Start())
            {
                game.Click(Panel + "/Img_PrivacyPolicy/BtnOk");
                Assert.Equal(1, game.Settings.GetInt(PrivacyPolicy.AcceptedKey));
                Assert.True(PrivacyPolicy.isPrivacyPolicyShowed);
                Assert.DoesNotContain("click", game.Audio.Played);
                // The two waits straddle the half second: at 0.45 s the panel must still be
                // active, at 0.55 s it must be gone and its picture parked at HiddenY.
                game.Wait(0.45f);
                Assert.True(game.Find(Panel).ActiveSelf);
                game.Wait(0.1f);
                Assert.False(game.Find(Panel).ActiveSelf);
                Assert.Equal(PrivacyPolicy.HiddenY, game.Find(Panel + "/Img_PrivacyPolicy").LocalPosition.Y);

                SceneFlow.GoTo(game.Runtime, SceneNames.MainMenu);
                game.Wait(5.2f);
                Assert.False(game.Find(Panel).ActiveSelf);
            }
            // The same folder is opened again, so the 1 stored by the click is there to be read
            // although the harness is told privacy was not accepted.
            using var restarted = new GameHarness(dataDir: dir, privacyAccepted: false).Start();
            Assert.False(restarted.Find(Panel).ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Within_a_run_the_static_flag_hides_the_panel_even_if_the_store_lost_the_value()
    {
        using var game = new GameHarness(privacyAccepted: false).Start();
        PrivacyPolicy.isPrivacyPolicyShowed = true;
        // With the key deleted, the static flag is the only one of the two left to keep the panel
        // hidden when the menu loads again.
        game.Settings.DeleteKey(PrivacyPolicy.AcceptedKey);
        SceneFlow.GoTo(game.Runtime, SceneNames.MainMenu);
        game.Wait(5.2f);
        Assert.False(game.Find(Panel).ActiveSelf);
    }

    [Fact]
    public void While_shown_the_panel_shields_the_menu_and_the_link_leaves_it_up()
    {
        using var game = new GameHarness(privacyAccepted: false).Start();
        // Both buttons lie under the panel, so neither click may get through: no scene change and
        // no click sound.
        game.Click("Canvas/BtnPlay");
        game.Click("Canvas/SettingGroup/BtnSetting");
        Assert.Equal(SceneNames.MainMenu, game.Scene);
        Assert.DoesNotContain("click", game.Audio.Played);

        game.Click(Panel + "/Img_PrivacyPolicy/PolicyLink");
        Assert.Equal(new[] { "https://www.example.com/gloop/privacy" }, game.Platform.OpenedUrls);
        game.Wait(1f);
        Assert.True(game.Find(Panel).ActiveSelf);
        Assert.False(game.Settings.HasKey(PrivacyPolicy.AcceptedKey));
    }
}

public class ScreenshotTests
{
    [Fact]
    public void Five_held_frames_make_five_consecutive_files_starting_at_2_on_a_fresh_folder_and_a_restart_goes_on()
    {
        var dir = Directory.CreateTempSubdirectory("gloop-shots-").FullName;
        try
        {
            using (var game = new GameHarness(dataDir: dir).Start())
            {
                game.HoldSecondaryButton(5);
                // The counter stands at 1 before any capture and is raised before use, so five
                // frames give 2 to 6. It ends on the last number used, which is why the restarted
                // game goes on with 7.
                Assert.Equal(new[] { 2, 3, 4, 5, 6 }.Select(n => ($"Screenshot{n}.png", 4)), game.Platform.Captures);
                Assert.Equal(5, game.Log.Count("Screen Shot"));
                Assert.Equal(6, ScreenShotsScript.instance!.imagenumber);
            }
            using var restarted = new GameHarness(dataDir: dir).Start();
            restarted.HoldSecondaryButton(2);
            Assert.Equal(new[] { "Screenshot7.png", "Screenshot8.png" }, restarted.Platform.Captures.Select(c => c.Path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_the_button_nothing_is_logged_or_captured_and_the_menu_keeps_one_capturer()
    {
        using var game = new GameHarness().Start();
        game.TapWorld(0f, 0f);
        game.Wait(1f);
        // Loading the menu a second time must not leave a second capturer behind, or one held
        // frame would be captured twice.
        SceneFlow.GoTo(game.Runtime, SceneNames.MainMenu);
        game.Wait(5.2f);
        Assert.Empty(game.Platform.Captures);
        Assert.Equal(0, game.Log.Count("Screen Shot"));
        Assert.Equal(1, game.CountObjects("ScreenShotsScript"));
        Assert.Equal(1, game.Settings.GetInt(ScreenShotsScript.CounterKey));
    }
}
