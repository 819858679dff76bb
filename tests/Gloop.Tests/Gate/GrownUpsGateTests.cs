/*
 * Puts the grown-ups' gate over the real main menu and checks that only the written digits
 * followed by the tick run the pass callback, once. Ask starts a game, opens the gate and hands
 * back the game with a live count of passes; the tests then read the code off the card and tap
 * keys by their paths. Most end by checking that the gate is gone and no modal is left to block
 * the screen. The last test sends thousands of seeded random taps at it.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Gate;
using Gloop.Tests.Harness;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Gate;

public class GrownUpsGateTests
{
    /// <summary>
    /// Path of the card; the tests append Key0 to Key9, Tick, Cancel or a slot number counted from
    /// 1.
    /// </summary>
    private const string Panel = GrownUp.Panel;

    /// <summary>
    /// The count comes back as a function because a plain int would be copied while still 0. The
    /// caller owns the game and must dispose it.
    /// </summary>
    private static (GameHarness Game, Func<int> Passes) Ask()
    {
        var game = new GameHarness().Start();
        int passes = 0;
        // Ask returns null when a gate is already up, so this proves that a new one opened.
        Assert.NotNull(GrownUpsGate.Ask(game.Runtime, () => passes++));
        game.Step();
        return (game, () => passes);
    }

    /// <summary>
    /// Counts over the whole run, including clicks from before the gate, so tests compare it with
    /// an earlier reading.
    /// </summary>
    private static int Clicks(GameHarness game) => game.Audio.Played.Count(c => c == "click");

    [Fact]
    public void A_grown_up_who_types_the_written_numbers_and_the_tick_gets_through_once_with_a_click_per_tap()
    {
        var (game, passes) = Ask();
        using var _ = game;
        var code = game.ReadGate();
        Assert.Equal(GateCode.Length, code.Length);
        Assert.All(code, d => Assert.InRange(d, 0, 9));
        int clicks = Clicks(game);
        for (int i = 0; i < code.Length; i++)
        {
            game.Click(Panel + "/Key" + code[i]);
            Assert.Equal(code[i].ToString(), game.Get<Text>(Panel + "/Slot" + (i + 1)).Content);
        }
        // The right digits alone do not pass; the tick has to confirm them.
        Assert.Equal(0, passes());
        game.Click(Panel + "/Tick");
        Assert.Equal(1, passes());
        // One click per digit and one for the tick: five for a four-digit code.
        Assert.Equal(clicks + GateCode.Length + 1, Clicks(game));
        Assert.False(game.GateIsUp());
        Assert.Null(game.Runtime.Modal);
        // Half a second more, to catch a callback that fires again after the gate has closed.
        game.Step(30);
        Assert.Equal(1, passes());
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    /// <summary>Ways an attempt ends without passing: a wrong key at any point, the tick too early, cancel, Esc, a tap beside the card.</summary>
    public static TheoryData<string, bool> Failures => new()
    {
        { "wrong first digit", true },
        { "wrong third digit", true },
        { "tick before the last digit", true },
        { "a fifth digit instead of the tick", true },
        { "cancel", false },
        { "Esc", false },
        { "tap beside the card", false },
    };

    /// <summary>
    /// Each case ends in one of two ways. A wrong answer leaves the card up for its shake, while
    /// cancel, Esc and a tap outside close it in the same frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_other_answer_closes_the_gate_without_passing(string how, bool shakesFirst)
    {
        var (game, passes) = Ask();
        using var _ = game;
        var code = game.ReadGate();
        // The next digit up, wrapping at the end: 4 gives Key5 and 9 gives Key0, so the key exists
        // and is never the right one.
        string Wrong(int digit) => Panel + "/Key" + (digit + 1) % 10;
        int clicks = Clicks(game);
        // The number of clicks expected; cases that need more than one tap overwrite it.
        int taps = 1;
        switch (how)
        {
            case "wrong first digit":
                game.Click(Wrong(code[0]));
                break;
            case "wrong third digit":
                game.Click(Panel + "/Key" + code[0]);
                game.Click(Panel + "/Key" + code[1]);
                game.Click(Wrong(code[2]));
                taps = 3;
                break;
            case "tick before the last digit":
                foreach (var d in code[..3]) game.Click(Panel + "/Key" + d);
                game.Click(Panel + "/Tick");
                taps = 4;
                break;
            case "a fifth digit instead of the tick":
                // The whole code is right here, so the refusal comes only from the extra digit.
                foreach (var d in code) game.Click(Panel + "/Key" + d);
                game.Click(Panel + "/Key" + code[0]);
                taps = 5;
                break;
            case "cancel":
                game.Click(Panel + "/Cancel");
                break;
            case "Esc":
                game.PressBack();
                break;
            case "tap beside the card":
                game.TapScreen(GameHarness.CanvasToScreen(new Vector2(0f, -480f)));
                break;
        }
        // Refused taps click like accepted ones, and Esc clicks once although no finger touched
        // the screen.
        Assert.Equal(clicks + (how == "Esc" ? 1 : taps), Clicks(game));
        Assert.Equal(shakesFirst, game.GateIsUp());
        if (shakesFirst)
        {
            // Keys do nothing while the card shakes; the gate then goes by itself.
            game.Click(Panel + "/Tick");
            game.Wait(GrownUpsGate.RefuseSeconds);
        }
        // However the attempt ended, the menu must be usable again: no gate, no modal, no pass and
        // no change of scene.
        Assert.False(game.GateIsUp());
        Assert.Null(game.Runtime.Modal);
        Assert.Equal(0, passes());
        Assert.Equal(SceneNames.MainMenu, game.Scene);
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    [Fact]
    public void Taps_meant_for_the_screen_behind_reach_only_the_gate_and_a_second_gate_is_not_stacked()
    {
        var (game, passes) = Ask();
        using var _ = game;
        // The callback is empty because this gate must not open; Ask reports that with null.
        Assert.Null(GrownUpsGate.Ask(game.Runtime, () => { }));
        Assert.Equal(1, game.CountObjects(GrownUp.Gate));
        // Play lies under the keypad, the settings control beside the card.
        game.Click("Canvas/BtnPlay");
        game.Click("Canvas/SettingGroup/BtnSetting");
        // Whether the first tap hit a wrong key or the second closed the gate from outside, it is
        // gone after this wait.
        game.Wait(GrownUpsGate.RefuseSeconds);
        Assert.Equal(SceneNames.MainMenu, game.Scene);
        Assert.False(game.Get<MainMenue>("MenuController").SettingClicked);
        Assert.False(game.GateIsUp());
        Assert.Equal(0, passes());
    }

    [Fact]
    public void A_gate_left_behind_by_a_scene_change_in_the_frame_it_opened_frees_the_next_screen()
    {
        // Starts its own game because the Ask helper runs a frame, and here none may pass between
        // the gate and the scene change.
        using var game = new GameHarness().Start();
        GrownUpsGate.Ask(game.Runtime, () => { });
        // LoadScene takes effect in the next step, so gate and change fall in one frame. A modal
        // left over from the old scene would keep the new screen from getting its taps.
        game.Runtime.LoadScene(SceneNames.ModeSelection);
        game.Step();
        Assert.False(game.GateIsUp());
        Assert.Null(game.Runtime.Modal);
    }

    [Fact]
    public void Every_picture_of_the_gate_is_drawn_from_a_file_that_ships()
    {
        var (game, _) = Ask();
        using var __ = game;
        var images = new List<Image>();
        Collect(game.Find(GrownUp.Gate), images);
        // Without this, a gate with no images at all would pass the loop below.
        Assert.NotEmpty(images);
        // Images without a sprite need no file and are skipped.
        foreach (var image in images.Where(i => i.Sprite != null))
            Assert.True(File.Exists(Path.Combine(GameHarness.AssetsDir, "art", image.Sprite!.ArtPath)), image.Sprite.ArtPath);
    }

    /// <summary>
    /// Depth first, starting with the node itself and including inactive objects.
    /// </summary>
    private static void Collect(Gloop.Engine.Core.SceneObject node, List<Image> into)
    {
        if (node.GetComponent<Image>() is { } image) into.Add(image);
        foreach (var child in node.Children) Collect(child, into);
    }

    /// <summary>
    /// Random children at the gate: one kind taps anywhere on the screen, the other only ever taps the
    /// gate's own keys, which is the best a child who cannot read can do. A pass needs the one right key
    /// five times in a row out of twelve, 1 in 248,832 for the key masher, far less for the screen tapper.
    /// </summary>
    [Theory]
    [InlineData(false, 4000, 20261224, 1)]
    [InlineData(true, 4000, 5511, 2)]
    public void Random_taps_never_get_through(bool keysOnly, int attempts, int seed, int expectedDepth)
    {
        using var game = new GameHarness().Start();
        // A fixed seed repeats the same taps on each run, so a failure can be replayed.
        var random = new Random(seed);
        var keys = Enumerable.Range(0, 10).Select(d => "Key" + d).Append("Tick").Append("Cancel").ToArray();
        int passes = 0, taps = 0, deepest = 0;
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            // One to three frames, since the upper bound of Next is exclusive; the gate thus opens
            // at varying distances from the last attempt.
            game.Step(random.Next(1, 4));
            GrownUpsGate.Ask(game.Runtime, () => passes++);
            game.Step();
            for (int tap = 0; tap < 40 && game.GateIsUp(); tap++)
            {
                // The key masher hits the exact centre of one of twelve equally likely keys; the
                // other picks any pixel of the 720 x 1080 screen.
                var at = keysOnly
                    ? GameHarness.CanvasToScreen(game.Get<RectTransform>(Panel + "/" + keys[random.Next(keys.Length)]).CanvasBounds.Center)
                    : new Vector2(random.Next(720), random.Next(1080));
                game.Finger(at, TouchPhase.Began);
                // About one touch in ten is cancelled instead of lifted, to cover that ending too.
                game.Finger(at, random.Next(10) == 0 ? TouchPhase.Canceled : TouchPhase.Ended);
                taps++;
                // Read only while the gate is up, because looking up a slot that has gone would
                // throw. The filled slots show how far an attempt got.
                if (game.GateIsUp()) deepest = Math.Max(deepest, Enumerable.Range(1, GateCode.Length).Count(i => game.Get<Text>(Panel + "/Slot" + i).Content.Length > 0));
                // Usually the next tap comes at once and may land during the shake; about one time
                // in eight the refusal is waited out first.
                if (random.Next(8) == 0) game.Wait(GrownUpsGate.RefuseSeconds);
            }
            // Lets a last refusal finish, so that the next attempt's Ask is not turned away by a
            // gate still up.
            game.Wait(GrownUpsGate.RefuseSeconds);
            Assert.False(game.GateIsUp(), "a random attempt left the gate up after 40 taps");
        }
        Assert.Equal(0, passes);
        // If the gate never opened, the tap loop would be skipped and no pass counted, so the run
        // must prove that it tapped.
        Assert.True(taps >= attempts, "the random fingers hardly tapped");
        // Some attempts did hit right keys, so the run really reached into the code.
        Assert.True(deepest >= expectedDepth, $"no random attempt typed {expectedDepth} right digits");
        // A tap that leaked through to the menu could have changed the scene.
        Assert.Equal(SceneNames.MainMenu, game.Scene);
        Assert.Equal(0, game.Runtime.FaultCount);
    }
}
