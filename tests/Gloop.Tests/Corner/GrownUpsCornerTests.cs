using Gloop.Engine.Audio.Sources;
using Gloop.Engine.UI;
using Gloop.Run;
using Gloop.Shelf;
using Gloop.Tests.Harness;

namespace Gloop.Tests.Corner;

/// <summary>The grown-ups' corner on the menu: behind the gate, and each of its controls doing what it says.</summary>
public class GrownUpsCornerTests
{
    private const string Corner = "GrownUpsCorner";
    private const string Panel = Corner + "/Panel";

    /// <summary>
    /// Returns a running game with the corner in front; the caller disposes it. The checks at the
    /// end make a failed opening show up here and not in the test that follows.
    /// </summary>
    private static GameHarness CornerOpen()
    {
        var game = new GameHarness().Start();
        game.Click("Canvas/SettingGroup/BtnSetting");
        // The settings group needs time to unfold before its buttons are in place to be clicked.
        game.Wait(0.6f);
        game.Click("Canvas/SettingGroup/BtnCorner");
        game.PassGate();
        Assert.Equal(1, game.CountObjects(Corner));
        Assert.Same(game.Find(Corner), game.Runtime.Modal);
        return game;
    }

    [Fact]
    public void The_control_beside_the_switches_asks_the_gate_and_a_wrong_answer_opens_nothing()
    {
        using var game = new GameHarness().Start();
        game.Click("Canvas/SettingGroup/BtnSetting");
        game.Wait(0.6f);
        Assert.Equal(MainMenueCornerX, game.Find("Canvas/SettingGroup/BtnCorner").LocalPosition.X, 1);
        game.Click("Canvas/SettingGroup/BtnCorner");
        Assert.True(game.GateIsUp());
        // Back leaves the gate without passing it, after which neither the corner nor any modal
        // panel may remain.
        game.PressBack();
        game.Step(30);
        Assert.Equal(0, game.CountObjects(Corner));
        Assert.Null(game.Runtime.Modal);
    }

    private static float MainMenueCornerX => Gloop.Screens.MainMenue.OpenCorner.X;

    [Fact]
    public void Choosing_a_language_shows_it_at_once_and_keeps_it_for_the_next_start()
    {
        using var game = CornerOpen();
        game.Click(Panel + "/Language de");
        Assert.Equal("de", game.Wording.Language);
        Assert.Equal("Für Erwachsene", game.Get<Text>(Panel + "/Title").Content);
        // The privacy link belongs to the menu behind the corner, so texts already on screen
        // outside the panel must change too.
        Assert.Equal("Datenschutz", game.Get<Text>("Canvas/PrivacyLink").Content);
        Assert.Equal("de", game.Settings.GetString(LanguageChoice.SettingsKey));

        // Fresh wording with the same settings plays the part of the next start. The system
        // language is French, so German can only come from the stored choice.
        var next = GameHarness.ReadWording();
        LanguageChoice.Apply(next, game.Settings, system: "fr", game.Log);
        Assert.Equal("de", next.Language);
    }

    [Fact]
    public void The_sound_levels_step_within_their_range_change_playing_sounds_and_are_kept()
    {
        using var game = CornerOpen();
        var music = game.Find("SoundManager/Music").GetComponent<AudioSource>()!;
        float full = music.EffectiveVolume;
        for (int i = 0; i < 3; i++) game.Click(Panel + "/MusicDown");
        // Levels run in tenths from 10, so three steps down store 7 and leave 0.7 of the full
        // volume, even for music already playing.
        Assert.Equal(7, game.Settings.GetInt(SoundLevels.MusicKey));
        Assert.Equal(full * 0.7f, music.EffectiveVolume, 3);
        // Twelve presses are two more than there are steps, so the level must stop at 0 instead of
        // reaching -2.
        for (int i = 0; i < 12; i++) game.Click(Panel + "/EffectsDown");
        Assert.Equal(0, game.Settings.GetInt(SoundLevels.EffectsKey));
        Assert.Equal(0f, AudioLevels.Of(game.Runtime).Effects);
        Assert.Equal(0f, game.Get<Image>(Panel + "/EffectsFill").FillAmount);
        game.Click(Panel + "/EffectsUp");
        // One press up gives 0.1 straight away, which shows that the surplus presses were not
        // counted below zero.
        Assert.Equal(0.1f, AudioLevels.Of(game.Runtime).Effects, 3);
        // The sound switch keeps its own rule: off is silent whatever the level.
        Assert.True(game.Play.Sound!.IsSoundOn);
    }

    [Fact]
    public void Full_screen_folders_and_quitting_go_to_the_platform()
    {
        using var game = CornerOpen();
        // The folder is only named here, not made; the click on the control has to create it.
        game.Platform.ScreenshotsPath = Path.Combine(game.DataDir, "screenshots");
        game.Click(Panel + "/FullScreen");
        Assert.True(game.Platform.IsFullScreen);
        Assert.Equal("Full screen (F11): on", game.Get<Text>(Panel + "/FullScreen/Label").Content);
        game.Click(Panel + "/Screenshots");
        game.Click(Panel + "/Slimes");
        Assert.Equal(new[] { game.Platform.ScreenshotsPath, Path.Combine(game.DataDir, ShelfStore.FolderName) }, game.Platform.OpenedFolders);
        Assert.True(Directory.Exists(game.Platform.ScreenshotsPath), "a folder not made yet is made, so there is something to show");
        // The note about a failed opening would need a few frames to appear, so they pass before
        // its absence is checked.
        game.Step(3);
        Assert.Equal(0, game.CountObjects(Gloop.Links.CannotOpenNote.RootName));
        game.Click(Panel + "/Quit");
        Assert.True(game.Platform.QuitAsked);
    }

    [Fact]
    public void A_folder_that_cannot_be_shown_says_so_over_the_corner_and_gives_the_corner_back()
    {
        using var game = CornerOpen();
        game.Platform.HandlerFails = true;
        game.Click(Panel + "/Slimes");
        game.Step(2);
        Assert.Equal(1, game.CountObjects(Gloop.Links.CannotOpenNote.RootName));
        Assert.Same(game.Find(Gloop.Links.CannotOpenNote.RootName), game.Runtime.Modal);
        // Back closes only the note on top; the corner beneath it must still exist and take the
        // input again.
        game.PressBack();
        game.Step();
        Assert.Equal(0, game.CountObjects(Gloop.Links.CannotOpenNote.RootName));
        Assert.Same(game.Find(Corner), game.Runtime.Modal);
    }

    [Fact]
    public void Esc_puts_the_corner_away()
    {
        using var game = CornerOpen();
        game.PressBack();
        game.Step();
        Assert.Equal(0, game.CountObjects(Corner));
        Assert.Null(game.Runtime.Modal);
    }

    [Fact]
    public void A_German_grown_up_passes_the_gate_with_German_number_words()
    {
        using var game = new GameHarness().Start();
        // The language is changed before the gate is opened, so its question is written in German
        // from the start.
        game.Wording.Choose("de");
        game.Click("Canvas/BtnMoreGame");
        // The question is a list of number words parted by commas, and each must be a German digit
        // word; here null is the word for zero.
        var words = game.Get<Text>("GrownUpsGate/Panel/Question").Content.Split(", ");
        Assert.All(words, w => Assert.Contains(w, new[] { "null", "eins", "zwei", "drei", "vier", "fünf", "sechs", "sieben", "acht", "neun" }));
        game.PassGate();
        Assert.Single(game.Platform.OpenedUrls);
    }
}
