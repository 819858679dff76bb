/*
 * Covers two things the game remembers between runs: that the privacy notice was accepted, and the
 * number of the last screenshot. Tests act out a restart by giving two harnesses the same data
 * folder, or plant stored values and file names before Start so that the game finds them as if
 * left by an earlier run. The privacy tests pass privacyAccepted: false, as the panel would
 * otherwise not come up. In the screenshot tests, each frame with the secondary button held asks
 * for one picture.
 */
using Gloop.Tests.Harness;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Screens;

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
        // A null skips the write and leaves the key missing, which is a case of its own beside a
        // stored 0.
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
                // Read straight after the click, before the slide has run: the answer must be
                // stored even if the game ends during the animation.
                Assert.Equal(1, game.Settings.GetInt(PrivacyPolicy.AcceptedKey));
                Assert.True(game.Play.PrivacyAccepted);
                Assert.DoesNotContain("click", game.Audio.Played);
                // The panel stays active while it slides, still at 0.45 seconds, and is switched
                // off by 0.55.
                game.Wait(0.45f);
                Assert.True(game.Find(Panel).ActiveSelf);
                game.Wait(0.1f);
                Assert.False(game.Find(Panel).ActiveSelf);
                Assert.Equal(PrivacyPolicy.HiddenY, game.Find(Panel + "/Img_PrivacyPolicy").LocalPosition.Y);

                SceneFlow.GoTo(game.Runtime, SceneNames.MainMenu);
                game.Wait(5.2f);
                Assert.False(game.Find(Panel).ActiveSelf);
            }
            // The harness is again told not to accept, so only the 1 stored in the shared folder
            // can keep the panel away.
            using var restarted = new GameHarness(dataDir: dir, privacyAccepted: false).Start();
            Assert.False(restarted.Find(Panel).ActiveSelf);
        }
        finally
        {
            // The usings end inside the try, so both games are disposed before their folder is
            // deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Within_a_run_the_run_flag_hides_the_panel_even_if_the_store_lost_the_value()
    {
        using var game = new GameHarness(privacyAccepted: false).Start();
        // The flag is set and the stored key removed, so after the reload nothing but the flag can
        // hide the panel.
        game.Play.PrivacyAccepted = true;
        game.Settings.DeleteKey(PrivacyPolicy.AcceptedKey);
        SceneFlow.GoTo(game.Runtime, SceneNames.MainMenu);
        game.Wait(5.2f);
        Assert.False(game.Find(Panel).ActiveSelf);
    }

    [Fact]
    public void While_shown_the_panel_shields_the_menu_and_the_link_leaves_it_up()
    {
        using var game = new GameHarness(privacyAccepted: false).Start();
        // These clicks land where the menu's buttons are, but the panel lies over them: no click
        // sounds and the scene stays.
        game.Click("Canvas/BtnPlay");
        game.Click("Canvas/SettingGroup/BtnSetting");
        Assert.Equal(SceneNames.MainMenu, game.Scene);
        Assert.DoesNotContain("click", game.Audio.Played);

        game.Click(Panel + "/Img_PrivacyPolicy/PolicyLink");
        game.PassGate();
        Assert.Equal(new[] { "privacy/privacy.html" }, game.Platform.OpenedUrls);
        game.Wait(1f);
        Assert.True(game.Find(Panel).ActiveSelf);
        // Reading the policy is not accepting it, so the key must not have been written at all.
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
                // A fresh counter stands at 1 and is raised before each picture, so five frames
                // give 2 to 6.
                Assert.Equal(new[] { 2, 3, 4, 5, 6 }.Select(n => ($"Screenshot{n}.png", 4)), game.Platform.Captures);
                Assert.Equal(5, game.Log.Count("Screen Shot"));
                // Holds the number last used, not the next free one.
                Assert.Equal(6, game.Play.Screenshots!.imagenumber);
                // A frame without the button counts as the release, on which the counter is
                // stored; the restarted game then goes on from 6 with 7.
                game.Step();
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
        // An ordinary tap must not count as the secondary button.
        game.TapWorld(0f, 0f);
        game.Wait(1f);
        SceneFlow.GoTo(game.Runtime, SceneNames.MainMenu);
        game.Wait(5.2f);
        Assert.Empty(game.Platform.Captures);
        Assert.Equal(0, game.Log.Count("Screen Shot"));
        Assert.Equal(1, game.CountObjects("ScreenShotsScript"));
        // Opening the menu twice leaves the counter at its fresh value of 1.
        Assert.Equal(1, game.Settings.GetInt(ScreenShotsScript.CounterKey));
    }
}

public class ScreenshotNumberingTests
{
    /// <summary>
    /// The first number is one above the larger of the counter and the highest picture on disk:
    /// counter 5 with picture 9 gives 10. A missing counter counts as 1, so an empty folder starts
    /// at 2, while a negative one counts as 0 and starts at 1.
    /// </summary>
    public static TheoryData<int?, string[], int> FirstNumbers => new()
    {
        // stored counter (null: missing), files already in the folder, the first new picture's number
        { null, new string[0], 2 },
        { 5, new string[0], 6 },
        { 5, new[] { "Screenshot9.png", "Screenshot3.png" }, 10 },
        // The counter was lost (garbage, deleted or a folder): the pictures on disk still count.
        { null, new[] { "Screenshot1.png", "Screenshot2.png", "Screenshot40.png" }, 41 },
        { -7, new string[0], 1 },
        { -7, new[] { "Screenshot3.png" }, 4 },
        // A counter at the very end goes on from the pictures really there rather than stop for good.
        { int.MaxValue, new string[0], 1 },
        { int.MaxValue, new[] { "Screenshot57.png", "Screenshot3.png" }, 58 },
        // Names this game never makes cannot collide with one it makes.
        { 5, new[] { "Screenshot07.png", "Screenshot-30.png", "Screenshot+30.png", "Screenshot99999999999.png", "Screenshot8.jpg", "photo12.png", ".Screenshot50.png.1A2B.tmp" }, 6 },
    };

    [Theory]
    [MemberData(nameof(FirstNumbers))]
    public void The_first_picture_is_numbered_above_the_counter_and_every_picture_on_disk(int? stored, string[] files, int first)
    {
        using var game = new GameHarness();
        if (stored is int n) game.Settings.SetInt(ScreenShotsScript.CounterKey, n);
        game.Platform.ScreenshotFolder.AddRange(files);
        game.Start();
        game.HoldSecondaryButton(2);
        Assert.Equal(new[] { $"Screenshot{first}.png", $"Screenshot{first + 1}.png" }, game.Platform.Captures.Select(c => c.Path));
    }

    /// <summary>
    /// With 2147483647 on disk no number is left, and with 2147483646 exactly one is, so the test
    /// allows at most one picture and only under that last name.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "Screenshot2147483647.png" })]
    [InlineData(3, new[] { "Screenshot2147483646.png" })]
    public void The_counter_never_wraps_past_the_largest_number(int stored, string[] files)
    {
        using var game = new GameHarness();
        game.Settings.SetInt(ScreenShotsScript.CounterKey, stored);
        game.Platform.ScreenshotFolder.AddRange(files);
        game.Start();
        // Four frames ask for a picture after the numbers have run out, yet the notice may be
        // logged only once.
        game.HoldSecondaryButton(4);
        game.Step();
        Assert.True(game.Platform.Captures.Count <= 1);
        Assert.All(game.Platform.Captures, c => Assert.Equal("Screenshot2147483647.png", c.Path));
        Assert.Equal(1, game.Log.Count("Screenshot numbers are used up; no more pictures are saved"));
        // Going past the largest int would wrap to a negative number, which this check would
        // catch.
        Assert.True(game.Settings.GetInt(ScreenShotsScript.CounterKey) > 0);
    }

    [Fact]
    public void A_refused_capture_uses_no_number_and_logs_nothing()
    {
        using var game = new GameHarness().Start();
        game.Platform.RefuseCaptures = true;
        game.HoldSecondaryButton(3);
        game.Platform.RefuseCaptures = false;
        game.HoldSecondaryButton(1);
        // Three refused frames leave the counter at 1, so the first accepted picture still becomes
        // 2.
        Assert.Equal(new[] { "Screenshot2.png" }, game.Platform.Captures.Select(c => c.Path));
        Assert.Equal(1, game.Log.Count("Screen Shot"));
    }

    [Fact]
    public void While_held_the_counter_is_stored_about_once_a_second_and_again_on_release_and_at_exit()
    {
        using var game = new GameHarness().Start();
        int Stored() => game.Settings.GetInt(ScreenShotsScript.CounterKey);
        // The first picture is stored at once as 2. After 58 more frames the number is 60 but 2 is
        // still stored; two more bring it to 62, sixty frames after the first store, and it is
        // written again.
        game.HoldSecondaryButton(1);
        Assert.Equal(2, Stored());
        game.HoldSecondaryButton(58);
        Assert.Equal(2, Stored());
        game.HoldSecondaryButton(2);
        Assert.Equal(62, Stored());
        game.HoldSecondaryButton(10);
        Assert.Equal(62, Stored());
        // The release stores the ten pictures taken since then, 62 + 10 = 72, without waiting for
        // the second to pass.
        game.Step();
        Assert.Equal(72, Stored());
        Assert.Equal(72, game.Play.Screenshots!.imagenumber);

        // Quitting with the button held still stores the last number.
        game.HoldSecondaryButton(5);
        // This press begins soon after the store on release, so its first picture is not written
        // at once; quitting then stores 72 + 5 = 77.
        Assert.Equal(72, Stored());
        game.Runtime.Quit();
        Assert.Equal(77, Stored());
    }
}
