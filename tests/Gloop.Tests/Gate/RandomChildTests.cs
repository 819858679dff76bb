using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Shelf;
using Gloop.Tests.Harness;
using Gloop.Tests.Shelf;
using Gloop.Run;

namespace Gloop.Tests.Gate;

/// <summary>
/// A child tapping at random on the screens that hold the gate's controls, brought back to the screen
/// whenever a tap leads elsewhere: the stream opens the gate many times and must never get past it,
/// so no page is opened and no slime leaves the shelf.
/// </summary>
public class RandomChildTests
{
    private const int KeptSlimes = 6;

    [Theory]
    [InlineData(SceneNames.MainMenu, 101)]
    [InlineData(SceneNames.Playing, 202)]
    [InlineData(SceneNames.Shelf, 303)]
    public void Random_taps_open_the_gate_but_never_pass_it(string scene, int seed)
    {
        using var game = new GameHarness(privacyAccepted: scene != SceneNames.MainMenu);
        var store = ShelfStore.Open(game.DataDir, game.Log);
        for (int i = 0; i < KeptSlimes; i++) store.Keep(ShelfStoreTests.Slime(minutesAgo: i, bowl: 1 + i % 4), FakePlatform.OnePixelPng);
        game.Start(SceneNames.MainMenu);
        var random = new Random(seed);
        var kept = store.Slimes.Select(s => s.Id).ToList();
        int asked = 0, passed = 0;
        // Counted as they are logged: a long run logs more lines than the log keeps in memory.
        game.Log.AddSink(line =>
        {
            if (line.StartsWith("Grown-ups' gate asks", StringComparison.Ordinal)) asked++;
            if (line == "Grown-ups' gate passed") passed++;
        });
        for (int tap = 0; tap < 6000; tap++)
        {
            if (game.Scene != scene)
            {
                game.Runtime.LoadSceneNow(scene);
                game.Step();
            }
            var at = new Vector2(random.Next(720), random.Next(1080));
            game.Finger(at, TouchPhase.Began);
            for (int held = random.Next(4); held > 0; held--) game.Finger(at, TouchPhase.Stationary);
            game.Finger(at, random.Next(12) == 0 ? TouchPhase.Canceled : TouchPhase.Ended);
            if (random.Next(40) == 0) game.PressBack();
            game.Step(random.Next(3));
        }
        Assert.True(asked >= 20, $"the random taps asked the gate only {asked} times");
        Assert.Equal(0, passed);
        Assert.Empty(game.Platform.OpenedUrls);
        // Leaving the playing screen keeps its slime, so the shelf may grow; it never loses one.
        Assert.Subset(ShelfStore.Open(game.DataDir, game.Log).Slimes.Select(s => s.Id).ToHashSet(), kept.ToHashSet());
        Assert.Equal(0, game.Runtime.FaultCount);
    }
}
