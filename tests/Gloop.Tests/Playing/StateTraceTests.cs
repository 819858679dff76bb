using System.Numerics;
using Gloop.Tests.Finishing;
using Gloop.Tests.Harness;
using Gloop.Tests.Mixing;
using Xunit;
using Gloop.Run;

namespace Gloop.Tests.Playing;

/// <summary>
/// The state lines the window tests wait for. A driver acts the moment a line comes, so "ready" must
/// mean the item can be taken where it now rests, and each screen must say when it is done.
/// </summary>
public class StateTraceTests
{
    /// <summary>The lines about the game's state, without those that only say a press was seen.</summary>
    private static IEnumerable<string> States(GameHarness game) =>
        game.TraceLines.Where(l => !l.StartsWith("finger ", StringComparison.Ordinal) && !l.StartsWith("pressed ", StringComparison.Ordinal));

    /// <summary>Plays on until the line has been logged <paramref name="times"/> times.</summary>
    private static void AwaitLine(GameHarness game, string line, int times = 1) =>
        game.RunUntil(() => game.TraceLines.Count(l => l == line) >= times, maxSeconds: 15f);

    /// <summary>Taken the moment it is ready, the item is touchable and does not move on by itself.</summary>
    private static void AssertReadyAtRest(GameHarness game, Func<Vector2> where, Func<bool> touchable)
    {
        Assert.True(touchable(), $"ready at {where()}, but not touchable");
        var at = where();
        game.Wait(1f);
        Assert.True(Vector2.Distance(at, where()) < 1e-4f, $"ready at {at}, but it went on to {where()}");
    }

    [Fact]
    public void The_mixture_says_when_each_item_is_ready_where_it_rests_when_it_pours_and_when_it_is_done()
    {
        using var t = new MixtureTable(bowl: 1, trace: true);
        var expected = new List<string>();
        foreach (var (path, ready, pours) in MixtureTable.PourOrder)
        {
            AwaitLine(t.Game, "ready " + ready);
            // The bottles are free to take once their group shows; the rest say so in their flag.
            AssertReadyAtRest(t.Game, () => t.Where(path), () => ready == "Bottels" ? t.Item(path).ActiveInHierarchy : t.Info(path).IsTouchAble);
            t.Pour(path);
            Assert.Equal("pouring " + pours, States(t.Game).Last());
            expected.AddRange(new[] { "ready " + ready, "held " + pours, "pouring " + pours });
        }
        AwaitLine(t.Game, "done " + SceneNames.Mixture);
        Assert.True(t.Game.Find("Canvas/BtnNext").ActiveSelf);
        Assert.Equal(expected.Append("done " + SceneNames.Mixture), States(t.Game));
        Assert.Equal(MixtureTable.PourOrder.Length, t.Game.TraceLines.Count(l => l == "finger 0 down"));
    }

    [Fact]
    public void The_machine_and_the_moulds_say_when_each_thing_is_ready_when_the_bowl_pours_and_when_they_are_done()
    {
        using (var t = new FinishingTable(SceneNames.Machine, trace: true))
        {
            Vector2 Box(string path) => t.BoxCentre(path);
            bool Touchable(string path) => t.Info(path).IsTouchAble;
            AwaitLine(t.Game, "ready cover");
            t.Tap(t.SpriteCentre("Machine/cover"));
            AwaitLine(t.Game, "ready Bowl");
            AssertReadyAtRest(t.Game, () => Box("Bowl"), () => Touchable("Bowl"));
            t.CarryBowlOnto("Machine");
            t.Up(Box("Machine"));
            AwaitLine(t.Game, "ready cover", times: 2);
            t.Tap(t.SpriteCentre("Machine/cover"));
            AwaitLine(t.Game, "ready Machine_button");
            t.Tap(Box("Machine/Machine_button"));
            AwaitLine(t.Game, "done " + SceneNames.Machine);
            Assert.True(t.Find("Canvas/BtnNext").ActiveSelf);
            Assert.Equal(new[] { "ready cover", "ready Bowl", "held Bowl", "pouring Bowl", "ready cover", "ready Machine_button", "done " + SceneNames.Machine }, States(t.Game));
        }

        using (var t = new FinishingTable(SceneNames.Shape, trace: true))
        {
            AwaitLine(t.Game, "ready ShapeScroll");
            t.Game.Click(ShapeSceneTests.Entry(1));
            AwaitLine(t.Game, "ready Bowl");
            AssertReadyAtRest(t.Game, () => t.BoxCentre("Bowl"), () => t.Info("Bowl").IsTouchAble);
            t.CarryBowlOnto("Tray");
            t.Up(t.BoxCentre("Tray"));
            AwaitLine(t.Game, "done " + SceneNames.Shape);
            Assert.True(t.Find("Canvas/BtnNext").ActiveSelf);
            Assert.Equal(new[] { "ready ShapeScroll", "ready Bowl", "held Bowl", "pouring Bowl", "done " + SceneNames.Shape }, States(t.Game));
            Assert.Contains("pressed Entry (1)", t.Game.TraceLines);
        }
    }

    [Fact]
    public void Without_the_flag_the_game_logs_no_state_line()
    {
        using var t = new MixtureTable(bowl: 1);
        t.PlayUpTo(MixtureTable.Water);
        Assert.Empty(t.Game.TraceLines);
    }
}
