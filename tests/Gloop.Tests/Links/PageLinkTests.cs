/*
 * Checks that links out of the game open only after the grown-ups' gate is passed, and that a page
 * which fails to open is answered with a picture. The tests click controls by their path in the
 * scene, pass or refuse the gate, then read what the test platform recorded. The picture takes the
 * runtime's one Modal place, so it blocks what lies behind it and has to wait while another
 * overlay is there.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Links;
using Gloop.Tests.Harness;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Links;

public class PageLinkTests
{
    private const string ShippedPolicy = "privacy/privacy.html";

    /// <summary>Every control of the game that leads out of it, with the address it opens.</summary>
    public static TheoryData<string, string, string> Links => new()
    {
        { SceneNames.MainMenu, "Canvas/PrivacyLink", ShippedPolicy },
        { SceneNames.MainMenu, "Canvas/PrivacyPolicy/Img_PrivacyPolicy/PolicyLink", ShippedPolicy },
        { SceneNames.MainMenu, "Canvas/BtnMoreGame", "https://games.example.com/gloop-studio" },
        { SceneNames.MainMenu, "Canvas/BtnRateUs", "https://store.example.com/apps/gloop" },
        { SceneNames.Playing, "Canvas/BtnMoreGame", "https://games.example.com/gloop-studio" },
        { SceneNames.Playing, "Canvas/BtnRateUs", "https://store.example.com/apps/gloop" },
    };

    /// <summary>The parents' note shows (and covers the menu) only when its own link is under test.</summary>
    private static GameHarness Open(string scene, bool noteShown = false)
    {
        // The note shows while privacy is not yet accepted, so the flag is the opposite of
        // noteShown.
        var game = new GameHarness(privacyAccepted: !noteShown).Start();
        if (scene != SceneNames.MainMenu)
        {
            game.Runtime.LoadSceneNow(scene);
            game.Step();
        }
        return game;
    }

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_opens_nothing_until_a_grown_up_answers_the_gate(string scene, string control, string address)
    {
        using var game = Open(scene, noteShown: control.Contains("Img_PrivacyPolicy"));
        // The gate is refused in both ways, by its Cancel button and by going back. Each must
        // close it, or the next click would not reach the control.
        game.Click(control);
        Assert.True(game.GateIsUp());
        game.Click(GrownUp.Panel + "/Cancel");
        game.Click(control);
        game.PressBack();
        Assert.Empty(game.Platform.OpenedUrls);

        game.Click(control);
        game.PassGate();
        // One address in the list also proves that the two refused clicks were dropped and not
        // opened late.
        Assert.Equal(new[] { address }, game.Platform.OpenedUrls);
        if (address == ShippedPolicy)
        {
            // The shipped policy is a relative address, but the handler must get the full path of
            // a file that exists, which reading it confirms.
            var page = game.Platform.HandlerArguments.Single();
            Assert.Equal(Path.Combine(GameHarness.AssetsDir, "privacy", "privacy.html"), page);
            Assert.Contains("Nothing", File.ReadAllText(page));
        }
        // A failure could show its picture some frames later, so a few pass before its absence is
        // checked.
        game.Step(5);
        Assert.Equal(0, game.CountObjects(CannotOpenNote.RootName));
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("Esc")]
    public void When_the_page_cannot_be_opened_a_picture_says_so_until_a_tap_or_Esc(string dismiss)
    {
        using var game = Open(SceneNames.MainMenu, noteShown: true);
        // Set before the gate is passed, because the page is opened from there on.
        game.Platform.HandlerFails = true;
        game.Click("Canvas/PrivacyPolicy/Img_PrivacyPolicy/PolicyLink");
        game.PassGate();
        game.Step();
        var note = game.Find(CannotOpenNote.RootName);
        Assert.Same(note, game.Runtime.Modal);
        Assert.Contains("could not be opened", game.Get<Gloop.Engine.UI.Text>(CannotOpenNote.RootName + "/Dismiss/Card/Message").Content);
        Assert.Contains(game.Log.Lines, l => l.Contains("could not be opened"));

        // Nothing behind the picture can be pressed while it shows.
        int clicks = game.Audio.Played.Count(c => c == "click");
        if (dismiss == "tap") game.TapScreen(GameHarness.CanvasToScreen(new Vector2(200f, -450f)));
        else game.PressBack();
        // Exactly one more click sound: the one that dismisses the picture. A second would mean
        // the press also reached a control behind it.
        Assert.Equal(clicks + 1, game.Audio.Played.Count(c => c == "click"));
        Assert.Equal(0, game.CountObjects(CannotOpenNote.RootName));
        Assert.Null(game.Runtime.Modal);
        // The parents' note is still open and not accepted, so the tap or Esc closed the picture
        // alone.
        Assert.True(game.Find("Canvas/PrivacyPolicy").ActiveSelf);
        Assert.False(game.Settings.HasKey(PrivacyPolicy.AcceptedKey));
    }

    [Fact]
    public void An_address_the_policy_refuses_gets_the_picture_too()
    {
        using var game = Open(SceneNames.MainMenu);
        // A relative path that climbs out of its folder is refused before the platform is asked,
        // so no address is recorded, yet the player still gets the picture.
        game.Get<MainMenue>("MenuController").StorePageUrl = "../../etc/passwd.html";
        game.Click("Canvas/BtnRateUs");
        game.PassGate();
        game.Step();
        Assert.Empty(game.Platform.OpenedUrls);
        Assert.Equal(1, game.CountObjects(CannotOpenNote.RootName));
    }

    [Fact]
    public void A_failure_that_arrives_while_another_overlay_holds_the_screen_waits_for_it()
    {
        using var game = Open(SceneNames.MainMenu);
        var holder = new SceneObject("Holder");
        game.Runtime.Add(holder);
        // With the Modal place taken, the posted call must keep the picture back over all ten
        // steps. Freeing the place is enough to bring it up within two more, without a second call
        // to Show.
        game.Runtime.Modal = holder;
        game.Runtime.Executor.Post(() => CannotOpenNote.Show(game.Runtime));
        game.Step(10);
        Assert.Equal(0, game.CountObjects(CannotOpenNote.RootName));
        game.Runtime.Modal = null;
        game.Step(2);
        Assert.Equal(1, game.CountObjects(CannotOpenNote.RootName));
    }
}
