using System.Diagnostics;
using System.Numerics;
using Gloop.Engine.UI;
using Gloop.Shell;
using Gloop.Tests.Finishing;
using Gloop.Tests.Mixing;
using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>
/// The whole maker path in the real window with real pointer events. A headless copy of each screen is
/// played alongside with the same moves: it says where each item stands and how long each step takes,
/// and the window gets the same move after at least that long.
/// </summary>
[Collection(WindowCollection.Name)]
public class MakerPathWindowTests
{
    private const int SlackMs = 2000;
    private readonly ITestOutputHelper _out;

    public MakerPathWindowTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void A_child_can_play_from_the_menu_through_every_maker_screen_to_stretching_the_slime()
    {
        using var game = GameWindow.Open(_out, "480x720", recordSound: true);
        if (game == null) return;
        game.ClickCanvas(0, -250);
        Thread.Sleep(800);
        game.ClickCanvas(0, 10);
        Reach(game, SceneNames.BowlSelection);
        Thread.Sleep(1000);
        game.ClickCanvas(0, -330);
        Reach(game, SceneNames.Mixture);

        using (var t = new MixtureTable(bowl: 1))
        {
            foreach (var step in new[] { MixtureTable.Borax, MixtureTable.BakingPowder, MixtureTable.Bottle(1), MixtureTable.Water, MixtureTable.Milk, MixtureTable.Machine })
            {
                Follow(t.Game, () =>
                {
                    if (step == MixtureTable.Bottle(1)) t.Game.RunUntil(() => t.Item(step).LocalScale.X >= 1f && t.Item(MixtureTable.Bottle(5)).LocalScale.X >= 0.99f, 15f);
                    else t.WaitFor(step);
                    // Some items may be taken while they still slide into place; the window finger goes where they stop.
                    Settle(t.Game, t.Item(step));
                });
                var from = t.Where(step);
                var to = t.BowlCentre;
                t.Pour(step);
                Drop(game, from, to);
                game.Shot($"maker-mixture-{step.Split('/')[^1].Replace(' ', '_')}.png");
            }
            Follow(t.Game, () => t.Game.RunUntil(() => t.Game.Find("Canvas/BtnNext").ActiveSelf, 20f));
            ClickControl(game, t.Game, "Canvas/BtnNext");
        }
        Reach(game, SceneNames.Machine);

        using (var t = new FinishingTable(SceneNames.Machine, bowl: 1))
        {
            Follow(t.Game, () => t.Game.Wait(0.5f));
            Tap(game, t, t.SpriteCentre("Machine/cover"));
            Follow(t.Game, () => t.Game.Wait(1.1f));
            var bowl = t.BoxCentre("Bowl");
            var machine = t.BoxCentre("Machine");
            t.CarryBowlOnto("Machine");
            t.Up(machine);
            Drop(game, bowl, machine);
            Follow(t.Game, () => t.Game.Wait(4.7f));
            Tap(game, t, t.SpriteCentre("Machine/cover"));
            Follow(t.Game, () => t.Game.Wait(1.1f));
            Tap(game, t, t.SpriteCentre("Machine/Machine_button"));
            Follow(t.Game, () => t.Game.RunUntil(() => t.Game.Find("Canvas/BtnNext").ActiveSelf, 20f));
            ClickControl(game, t.Game, "Canvas/BtnNext");
        }
        Reach(game, SceneNames.Shape);

        using (var t = new FinishingTable(SceneNames.Shape, bowl: 1))
        {
            Follow(t.Game, () => t.Game.Wait(2.4f));
            var entry = t.Game.Get<RectTransform>(ShapeSceneTests.Entry(1)).CanvasBounds.Center;
            t.Game.Click(ShapeSceneTests.Entry(1));
            game.ClickCanvas(entry.X, entry.Y);
            Follow(t.Game, () => t.Game.Wait(1.2f));
            var bowl = t.BoxCentre("Bowl");
            var tray = t.BoxCentre("Tray");
            t.CarryBowlOnto("Tray");
            t.Up(tray);
            Drop(game, bowl, tray);
            Follow(t.Game, () => t.Game.RunUntil(() => t.Game.Find("Canvas/BtnNext").ActiveSelf, 20f));
            ClickControl(game, t.Game, "Canvas/BtnNext");
        }
        Reach(game, SceneNames.Playing);

        Thread.Sleep(1000);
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

    /// <summary>Runs a step on the headless copy and gives the window at least as long, plus some slack.</summary>
    private static void Follow(Harness.GameHarness headless, Action step)
    {
        float before = headless.Time;
        step();
        Thread.Sleep((int)((headless.Time - before) * 1000) + SlackMs);
    }

    private static void Settle(Harness.GameHarness headless, Gloop.Engine.Core.GameObject item)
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

    private static void Reach(GameWindow game, string scene) =>
        game.WaitFor(() => game.Logged("Scene: " + scene), 15, "the scene " + scene);

    /// <summary>Carries whatever lies under <paramref name="from"/> so that it rides onto <paramref name="to"/>, then lets go.</summary>
    private static void Drop(GameWindow game, Vector2 from, Vector2 to)
    {
        game.DragWorld(from.X, from.Y, to.X, to.Y - TouchScreen.DragOffset);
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
        game.ClickCanvas(centre.X, centre.Y);
    }
}
