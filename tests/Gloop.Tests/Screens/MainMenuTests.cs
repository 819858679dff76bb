/*
 * Works the main menu's controls through the harness and checks what then moves, sounds, opens or
 * changes. A test starts a game, which opens the menu, clicks objects by their path and waits in
 * game time before it reads positions, pictures, voices or opened addresses. The settings panel
 * needs a little over half a second to open, so tests that use its switches wait 0.6 after
 * pressing the settings button. Outside pages stand behind a gate, and their address is recorded
 * only after PassGate.
 */
using Gloop.Engine.Core;
using Gloop.Engine.Platform;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Tests.Harness;
using Xunit;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Screens;

public class MainMenuTests
{
    private const string Sound = "Canvas/SettingGroup/BtnSound";
    private const string Music = "Canvas/SettingGroup/BtnMusic";
    private const string Setting = "Canvas/SettingGroup/BtnSetting";

    /// <summary>
    /// Height within the settings group. Closed, both switches rest at -269; open, music rests at
    /// -143 and sound at -204.
    /// </summary>
    private static float Y(GameHarness game, string path) => game.Find(path).LocalPosition.Y;

    [Fact]
    public void Opening_the_menu_keeps_the_screen_awake_and_pulses_play()
    {
        using var game = new GameHarness().Start();
        Assert.Equal(SleepTimeout.NeverSleep, game.Platform.SleepTimeout);
        Assert.Equal(SceneFlow.PortraitAspect, game.Runtime.MainCamera!.Aspect);
        game.Wait(0.5f);
        // The pulse grows for half a second to 1.1 and shrinks for another half back to 1; the
        // ranges leave 0.01 for the frame on which the wait ends.
        Assert.InRange(game.Find("Canvas/BtnPlay").LocalScale.X, 1.09f, 1.1f);
        game.Wait(0.5f);
        Assert.InRange(game.Find("Canvas/BtnPlay").LocalScale.X, 1f, 1.01f);
    }

    [Fact]
    public void The_settings_panel_opens_music_first_then_sound_and_closes_in_reverse()
    {
        using var game = new GameHarness().Start();
        var button = game.Get<Button>(Setting);
        game.Click(Setting);
        Assert.False(button.Interactable);
        // The switches leave one after the other. At 0.25 seconds music is on its way and sound
        // has not started, at 0.45 music has landed and sound is moving, and at 0.55 both rest and
        // the button can be pressed again.
        game.Wait(0.25f);
        Assert.NotEqual(-269f, Y(game, Music));
        Assert.Equal(-269f, Y(game, Sound));
        game.Wait(0.2f);
        Assert.Equal(-143f, Y(game, Music));
        Assert.NotEqual(-269f, Y(game, Sound));
        Assert.False(button.Interactable);
        game.Wait(0.1f);
        Assert.Equal(-204f, Y(game, Sound));
        Assert.True(button.Interactable);

        game.Click(Setting);
        // The way back is checked at 0.15, 0.35 and 0.55 seconds: sound leaves first, then music
        // follows once sound is home.
        game.Wait(0.15f);
        Assert.NotEqual(-204f, Y(game, Sound));
        Assert.Equal(-143f, Y(game, Music));
        game.Wait(0.2f);
        Assert.Equal(-269f, Y(game, Sound));
        Assert.NotEqual(-143f, Y(game, Music));
        game.Wait(0.2f);
        Assert.Equal(-269f, Y(game, Music));
        Assert.True(button.Interactable);
        // Closing takes the flag down again, and the slide runs along Y alone, which leaves X at
        // 0.
        Assert.False(Menu(game).SettingClicked);
        Assert.Equal(0f, game.Find(Music).LocalPosition.X);
    }

    [Fact]
    public void A_second_press_while_the_panel_moves_does_nothing()
    {
        using var game = new GameHarness().Start();
        game.Click(Setting);
        // Counted after the first press, so its own click is included and only a click from the
        // second press could change the number.
        int clicks = game.Audio.Played.Count(c => c == "click");
        game.Wait(0.2f);
        // Pressed 0.2 seconds into the slide. Had it turned the panel round or started it again,
        // the switches would not be at their open places 0.6 seconds after the first press.
        game.Click(Setting);
        Assert.Equal(clicks, game.Audio.Played.Count(c => c == "click"));
        game.Wait(0.4f);
        Assert.Equal(-143f, Y(game, Music));
        Assert.Equal(-204f, Y(game, Sound));
    }

    [Fact]
    public void Sound_off_silences_effects_and_on_brings_them_back_at_full_volume()
    {
        using var game = new GameHarness().Start();
        game.Click(Setting);
        game.Wait(0.6f);
        game.Click(Sound);
        Assert.False(game.Play.Sound!.IsSoundOn);
        Assert.Equal("common/btn_sound_off.svg", game.Get<Image>(Sound).ActiveSprite!.ArtPath);
        Assert.Equal(0f, game.Play.Sound!.source.Volume);

        // The count is also the index of the next voice: with three voices so far, the new one is
        // Voices[3]. With sound off the effect still starts a voice, but at volume 0.
        int before = game.Audio.Voices.Count;
        game.Play.Sound!.Play_BtnClick();
        Assert.Equal(0f, game.Audio.Voices[before].StartVolume);

        game.Click(Sound);
        Assert.True(game.Play.Sound!.IsSoundOn);
        Assert.Equal(1f, game.Play.Sound!.source.Volume);
        Assert.Equal("common/btn_sound_on.svg", game.Get<Image>(Sound).ActiveSprite!.ArtPath);
        Assert.Equal("common/btn_sound_on.svg", game.Get<Image>(Sound).Sprite!.ArtPath);
    }

    [Fact]
    public void Music_off_pauses_the_loop_and_on_resumes_it_without_restarting()
    {
        using var game = new GameHarness().Start();
        // Kept in a variable so the checks below follow this one voice; a loop started afresh
        // would be a second "music" voice and fail the last line.
        var music = Assert.Single(game.Audio.Voices, v => v.Clip == "music");
        Assert.True(music.Loop);
        game.Click(Setting);
        game.Wait(0.6f);
        game.Click(Music);
        Assert.True(music.IsPaused);
        game.Click(Music);
        Assert.False(music.IsPaused);
        Assert.Equal(1, music.ResumeCount);
        Assert.Single(game.Audio.Voices, v => v.Clip == "music");
    }

    [Fact]
    public void After_coming_back_with_sound_off_the_switch_shows_its_scene_picture_and_one_press_turns_sound_on()
    {
        using var game = new GameHarness().Start();
        game.Click(Setting);
        game.Wait(0.6f);
        game.Click(Sound);
        SceneFlow.GoTo(game.Runtime, SceneNames.MainMenu);
        game.Wait(5.2f);
        // Sound is still off, yet the newly loaded switch shows the "on" picture from its scene.
        // The press further down goes by the manager's state and not by the picture, so it turns
        // sound on.
        Assert.Equal("common/btn_sound_on.svg", game.Get<Image>(Sound).ActiveSprite!.ArtPath);
        game.Click(Setting);
        game.Wait(0.6f);
        game.Click(Sound);
        Assert.True(game.Play.Sound!.IsSoundOn);
        Assert.Equal("common/btn_sound_on.svg", game.Get<Image>(Sound).ActiveSprite!.ArtPath);
    }

    [Theory]
    [InlineData("btnMoreGame", "https://games.example.com/gloop-studio")]
    [InlineData("btnRateus", "https://store.example.com/apps/gloop")]
    public void Page_controls_click_and_open_their_address_past_the_gate(string control, string url)
    {
        using var game = new GameHarness().Start();
        // Calls the handler with the control's text instead of clicking the object, so the text
        // alone decides which page is meant.
        Menu(game).Btn_Click(control);
        Assert.Equal("click", game.Audio.Played.Last());
        // The press alone must not open the page; the address may appear only once the gate has
        // been passed.
        Assert.Empty(game.Platform.OpenedUrls);
        game.Step();
        game.PassGate();
        Assert.Equal(new[] { url }, game.Platform.OpenedUrls);
    }

    /// <summary>
    /// The text must match to the letter: "btnRateUs" does nothing here, while "btnRateus" opens a
    /// page in the test above.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("btnplay")]
    [InlineData("btnRateUs")]
    [InlineData("Play")]
    public void Other_texts_do_nothing_and_play_no_sound(string text)
    {
        using var game = new GameHarness().Start();
        // The music loop is already a voice, so silence is shown by an unchanged count and not by
        // an empty list.
        int voices = game.Audio.Voices.Count;
        Menu(game).Btn_Click(text);
        game.Step(2);
        Assert.Equal(voices, game.Audio.Voices.Count);
        Assert.Empty(game.Platform.OpenedUrls);
        Assert.Equal(SceneNames.MainMenu, game.Scene);
    }

    [Fact]
    public void The_privacy_link_itself_is_silent_and_opens_the_shipped_policy_past_the_gate()
    {
        using var game = new GameHarness().Start();
        int voices = game.Audio.Voices.Count;
        game.Click("Canvas/PrivacyLink");
        Assert.Equal(voices, game.Audio.Voices.Count);
        game.PassGate();
        Assert.Equal(new[] { "privacy/privacy.html" }, game.Platform.OpenedUrls);
    }

    /// <summary>
    /// The two controls are hidden only when the harness plays an iPhone, so each row pairs the
    /// flag with its opposite.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Rate_and_more_games_show_everywhere_but_on_an_iPhone(bool iPhone, bool shown)
    {
        using var game = new GameHarness(iPhone: iPhone).Start();
        Assert.Equal(shown, game.Find("Canvas/BtnRateUs").ActiveSelf);
        Assert.Equal(shown, game.Find("Canvas/BtnMoreGame").ActiveSelf);
    }

    [Fact]
    public void Play_clicks_and_leads_through_the_loading_screen()
    {
        using var game = new GameHarness().Start();
        game.Click("Canvas/BtnPlay");
        Assert.Equal("click", game.Audio.Played.Last());
        // Bowl selection is only the target at this point; the current scene is already the
        // loading screen, without another frame stepped by the test.
        Assert.Equal(SceneNames.BowlSelection, game.Play.LoadingTarget);
        Assert.Equal(SceneNames.Loading, game.Scene);
    }

    /// <summary>
    /// The shelf control sits where the sliding switches never reach: with the panel closed or open no
    /// other control's rect touches it, and a tap on its left edge, the side facing the switches, opens
    /// the shelf.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shelf_control_is_never_covered_and_opens_the_shelf_with_the_panel_open_or_closed(bool panelOpen)
    {
        using var game = new GameHarness().Start();
        if (panelOpen)
        {
            game.Click(Setting);
            game.Wait(0.6f);
        }
        var shelf = game.Get<RectTransform>("Canvas/BtnShelf").CanvasBounds;
        foreach (var other in Controls(game.Find("Canvas")).Where(c => c.Name != "BtnShelf"))
        {
            var rect = other.GetComponent<RectTransform>()!.CanvasBounds;
            // Two rects overlap when they cross on both axes. The comparisons are strict, so
            // touching edges do not count: one that starts at 10 is clear of one that ends at 10.
            bool overlaps = rect.Min.X < shelf.Max.X && shelf.Min.X < rect.Max.X && rect.Min.Y < shelf.Max.Y && shelf.Min.Y < rect.Max.Y;
            Assert.False(overlaps, $"{other.PathName} overlaps the shelf control");
        }

        // The tap lands 12 canvas units inside the left edge at half height, turned from canvas to
        // screen coordinates first.
        game.TapScreen(GameHarness.CanvasToScreen(new System.Numerics.Vector2(shelf.Min.X + 12f, shelf.Center.Y)));
        // Seven seconds leave room for the five of the loading screen.
        game.RunUntil(() => game.Scene == SceneNames.Shelf, 7f);
    }

    /// <summary>Every visible control of the menu, the full-screen parents' note aside.</summary>
    private static IEnumerable<SceneObject> Controls(SceneObject parent) =>
        parent.Children.Where(c => c.ActiveInHierarchy && c.Name != "PrivacyPolicy")
            .SelectMany(c => c.GetComponent<Button>() != null ? Controls(c).Prepend(c) : Controls(c));

    /// <summary>
    /// Looked up on each call, so it is the controller of the menu that is loaded now.
    /// </summary>
    private static MainMenue Menu(GameHarness game) => game.Get<MainMenue>("MenuController");
}
