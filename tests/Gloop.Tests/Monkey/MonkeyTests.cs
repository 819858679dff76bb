using Gloop.Tests.Harness;
using Gloop.Tests.Scenes;
using Gloop.Run;

namespace Gloop.Tests.Monkey;

/// <summary>
/// The monkey on every screen the scene folder holds: each opened directly on a fresh start, each
/// reached through the loading screen after a spell of play, and in free play from the menu. A
/// failure names its seed and the command that plays the same events again.
/// </summary>
public class MonkeyTests
{
    private const int PlayLanes = 4;
    private const string Open = "open ", Reach = "reach ", Play = "play ";

    public static IEnumerable<object[]> Cases()
    {
        foreach (var scene in SceneFileTests.AllScenes()) yield return new object[] { Open + scene[0] };
        foreach (var scene in SceneFileTests.AllScenes()) yield return new object[] { Reach + scene[0] };
        for (int lane = 1; lane <= PlayLanes; lane++) yield return new object[] { Play + lane };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_monkey_breaks_nothing(string caseName)
    {
        int cases = Cases().Count();
        long events = (MonkeyRun.TotalEvents + cases - 1) / cases;
        int seed = MonkeyRun.CaseSeed(caseName);
        var random = new Random(seed);
        bool direct = caseName.StartsWith(Open, StringComparison.Ordinal);
        // Play starts where a grown-up has accepted the parents' note once; opened screens either way.
        using var game = new GameHarness(privacyAccepted: !direct || random.Next(2) == 0);
        game.Start(SceneNames.MainMenu);
        var monkey = new Monkey(game, seed);
        try
        {
            if (direct) OpenDirectly(game, caseName[Open.Length..], random);
            else if (caseName.StartsWith(Reach, StringComparison.Ordinal))
            {
                monkey.Play(events / 4);
                SceneFlow.GoTo(game.Runtime, caseName[Reach.Length..]);
            }
            monkey.Play(events);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new Xunit.Sdk.XunitException(
                $"monkey '{caseName}' (run seed {MonkeyRun.Seed}, case seed {seed}) {(e is MonkeyFailure ? e.Message : e.ToString())}\n" +
                $"replay: {MonkeyRun.ReplayCommand(caseName)}");
        }
        Console.WriteLine($"monkey '{caseName}': {monkey.Events} events, {monkey.Frames} frames ({monkey.HeldFrames} holding something), grown-ups' gate met {monkey.GateAsked} times, scenes seen: {string.Join(", ", monkey.ScenesSeen.Order())}");
    }

    private static void OpenDirectly(GameHarness game, string scene, Random random)
    {
        // As if earlier screens had been played; now and then with no choice made, as when started there.
        if (random.Next(8) > 0)
        {
            game.Play.ChosenBowl = random.Next(1, PlayState.SlimeCount + 1);
            game.Play.ChosenMould = random.Next(1, PlayState.MouldCount + 1);
            game.Play.ChosenBall = random.Next(1, Gloop.Balls.Selection_Ball.BallCount + 1);
        }
        game.Runtime.LoadSceneNow(scene);
        game.Step();
    }
}
