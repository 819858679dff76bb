using System.Diagnostics;
using System.Numerics;
using Gloop.Engine.UI;
using Gloop.Tests.Finishing;
using Gloop.Tests.Mixing;
using Xunit.Abstractions;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Window;

/// <summary>
/// The whole maker path in the real window with real pointer events. The game says when each step is
/// done (--trace), and the test waits for that line before the next move, so it goes as fast as the
/// game and, when a step goes wrong, fails at that step with what the game logged. A headless copy of
/// each screen says where each item rests, so the finger knows where to go.
/// </summary>
[Collection(RunAloneCollection.Name)]
public class MakerPathWindowTests
{
    private readonly ITestOutputHelper _out;

    public MakerPathWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void A_child_can_play_from_the_menu_through_every_maker_screen_to_stretching_the_slime()
    {
        using var game = GameWindow.Open(_out, "480x720", recordSound: true);
        game.ClickControl("BtnOk", 0, -250);
        game.AwaitState("closed PrivacyPolicy", "accept the parents' note");
        game.ClickControl("BtnPlay", 0, 10);
        game.AwaitScene(SceneNames.BowlSelection);
        game.ClickControl("BtnChoose", 0, -330);
        game.AwaitScene(SceneNames.Mixture);

        using (var t = new MixtureTable(bowl: 1))
        {
            foreach (var (step, ready, pours) in MixtureTable.PourOrder)
            {
                if (step == MixtureTable.Bottle(1)) t.Game.RunUntil(() => t.Item(MixtureTable.Bottle(5)).LocalScale.X >= 1f, 15f);
                else t.WaitFor(step);
                Settle(t.Game, t.Item(step));
                game.AwaitState("ready " + ready, "wait for " + ready);
                var from = t.Where(step);
                t.Pour(step);
                Drop(game, pours, from, t.BowlCentre);
                game.AwaitState("pouring " + pours, "drop " + pours + " into the bowl", seconds: 5);
            }
            game.AwaitState("done " + SceneNames.Mixture, "mix the slime");
            game.Shot("maker-mixture-done.png");
            ClickControl(game, t.Game, "Canvas/BtnNext");
        }
        game.AwaitScene(SceneNames.Machine);

        using (var t = new FinishingTable(SceneNames.Machine, bowl: 1, trace: true))
        {
            game.AwaitState("ready cover", "wait for the lid");
            Tap(game, t, t.SpriteCentre("Machine/cover"));
            Both(game, t.Game, "ready Bowl", "open the lid");
            var bowl = t.BoxCentre("Bowl");
            var machine = t.BoxCentre("Machine");
            t.CarryBowlOnto("Machine");
            t.Up(machine);
            Drop(game, "Bowl", bowl, machine);
            game.AwaitState("pouring Bowl", "carry the bowl onto the machine", seconds: 5);
            Both(game, t.Game, "ready cover", "pour the slime into the machine");
            Tap(game, t, t.SpriteCentre("Machine/cover"));
            Both(game, t.Game, "ready Machine_button", "close the lid");
            Tap(game, t, t.SpriteCentre("Machine/Machine_button"));
            Both(game, t.Game, "done " + SceneNames.Machine, "run the machine");
            ClickControl(game, t.Game, "Canvas/BtnNext");
        }
        game.AwaitScene(SceneNames.Shape);

        using (var t = new FinishingTable(SceneNames.Shape, bowl: 1, trace: true))
        {
            Both(game, t.Game, "ready ShapeScroll", "wait for the moulds");
            var entry = t.Game.Get<RectTransform>(ShapeSceneTests.Entry(1)).CanvasBounds.Center;
            t.Game.Click(ShapeSceneTests.Entry(1));
            game.ClickControl("Entry (1)", entry.X, entry.Y);
            Both(game, t.Game, "ready Bowl", "choose a mould");
            var bowl = t.BoxCentre("Bowl");
            var tray = t.BoxCentre("Tray");
            t.CarryBowlOnto("Tray");
            t.Up(tray);
            Drop(game, "Bowl", bowl, tray);
            game.AwaitState("pouring Bowl", "carry the bowl onto the tray", seconds: 5);
            Both(game, t.Game, "done " + SceneNames.Shape, "fill the mould");
            ClickControl(game, t.Game, "Canvas/BtnNext");
        }
        game.AwaitScene(SceneNames.Playing);

        // The scene line comes with the screen's first frame; give the window a few more to draw it.
        Thread.Sleep(300);
        var still = game.Shot("maker-playing.png");
        long stretchFrom = WaveRecording.FramesSoFar(game.Wav!);
        game.DragWorld(1.7, 0.5, 3.0, 2.0);
        Thread.Sleep(300);
        var stretched = game.Shot("maker-stretched.png");
        Wiggle(game, 3.0, 2.0, TimeSpan.FromSeconds(2.6));
        long stretchTo = WaveRecording.FramesSoFar(game.Wav!);
        game.Release();
        int changed = game.Difference(still, stretched);
        _out.WriteLine($"pixels changed by the stretch: {changed}");
        Assert.True(changed > 3000, $"stretching the slime changed only {changed} pixels");
        Assert.False(game.Logged("Error in"), "the game reported a fault");

        Thread.Sleep(1000);
        AssertSoundsWithoutCuts(game.Wav!, stretchFrom, stretchTo);
    }

    /// <summary>Keeps the held finger moving about a point, with a rest in the middle, for about <paramref name="time"/>.</summary>
    private static void Wiggle(GameWindow game, double wx, double wy, TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        for (int step = 0; clock.Elapsed < time; step++)
        {
            bool resting = clock.Elapsed.TotalSeconds is > 0.8 and < 1.4;
            if (!resting)
            {
                var (x, y) = game.WorldToWindow(wx + 0.6 * Math.Sin(step * 0.7), wy + 0.4 * Math.Cos(step * 0.5));
                game.MoveTo(x, y);
            }
            Thread.Sleep(40);
        }
    }

    /// <summary>The stretch is heard in every quarter second it lasts, and nothing in the whole play-through stops with a cut.</summary>
    private void AssertSoundsWithoutCuts(string wav, long stretchFrom, long stretchTo)
    {
        var samples = WaveRecording.Read(wav, out int rate);
        var levels = Harness.Envelope.PerMillisecond(samples, rate);
        int from = (int)(stretchFrom * 1000 / rate), to = (int)Math.Min(stretchTo * 1000 / rate, levels.Length);
        _out.WriteLine($"recorded {samples.Length / (double)rate:0.0} s; the stretch from {from / 1000.0:0.00} s to {to / 1000.0:0.00} s");
        Assert.True(to - from > 2500, "the stretch was not recorded");
        for (int quarter = from; quarter + 250 <= to; quarter += 250)
        {
            float loudest = levels.AsSpan(quarter, 250).ToArray().Max();
            Assert.True(loudest > 0.002f, $"the stretch fell silent at {quarter / 1000.0:0.00} s (level {loudest:0.0000})");
        }
        var cuts = Harness.Envelope.Cuts(samples, rate);
        Assert.True(cuts.Count == 0, "the sound drops by 20 dB within 3 ms at " + string.Join(", ", cuts.Take(10).Select(ms => $"{ms / 1000.0:0.000} s")));
    }

    /// <summary>Brings the headless copy to the same state line as the window, so it says where things now stand.</summary>
    private static void Both(GameWindow game, Harness.GameHarness headless, string state, string step)
    {
        int before = headless.TraceLines.Count(l => l == state);
        headless.RunUntil(() => headless.TraceLines.Count(l => l == state) > before, 20f);
        game.AwaitState(state, step);
    }

    /// <summary>Plays the headless copy until the item stands still, so the finger goes where it rests.</summary>
    private static void Settle(Harness.GameHarness headless, Gloop.Engine.Core.SceneObject item)
    {
        int still = 0;
        var last = item.Position;
        for (int frame = 0; frame < 600 && still < 10; frame++)
        {
            headless.Step();
            still = item.Position == last ? still + 1 : 0;
            last = item.Position;
        }
    }

    /// <summary>Carries the item that lies under <paramref name="from"/> so that it rides onto <paramref name="to"/>, then lets go.</summary>
    private static void Drop(GameWindow game, string item, Vector2 from, Vector2 to)
    {
        game.CarryWorld(item, from.X, from.Y, to.X, to.Y - TouchScreen.DragOffset);
        Thread.Sleep(150);
        game.Release();
    }

    private static void Tap(GameWindow game, FinishingTable t, Vector2 at)
    {
        t.Tap(at);
        game.ClickWorld(at.X, at.Y);
    }

    private static void ClickControl(GameWindow game, Harness.GameHarness headless, string path)
    {
        var centre = headless.Get<RectTransform>(path).CanvasBounds.Center;
        game.ClickControl(path[(path.LastIndexOf('/') + 1)..], centre.X, centre.Y);
    }
}
