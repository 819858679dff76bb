using System.Numerics;
using Gloop.Balls;
using Gloop.AdSdks;
using Gloop.Engine.Storage;
using Gloop.Tests.Ads;
using Gloop.Tests.Harness;
using Gloop.Run;

namespace Gloop.Tests.Balls;

/// <summary>The ball screens entered the way tests need them, with the managers of the menu behind them.</summary>
public static class BallScreens
{
    /// <param name="stored">Writes settings before the screen reads them, as an earlier run would have.</param>
    public static GameHarness Selection(Action<AdSimulation>? ads = null, string? dataDir = null, Action<SettingsStore>? stored = null)
    {
        var game = AdsKit.Menu(ads, dataDir);
        stored?.Invoke(game.Settings);
        game.Runtime.LoadSceneNow(SceneNames.BallSelection);
        game.Step();
        return game;
    }

    public static GameHarness Play(int ball)
    {
        var game = new GameHarness().Start();
        game.Play.ChosenBall = ball;
        game.Runtime.LoadSceneNow(SceneNames.BallPlay);
        game.Step(2);
        return game;
    }

    public static string Ball(int n) => $"Ball ({n})";

    public static string Button(int n) => $"Ball ({n})/btn_Video";

    public static bool Locked(this GameHarness game, int n) => game.Find(Button(n)).ActiveSelf;

    public static void Tap(this GameHarness game, string path)
    {
        var p = game.Find(path).Position;
        game.TapWorld(p.X, p.Y);
    }

    public static Vector2 World(this GameHarness game, string path)
    {
        var p = game.Find(path).Position;
        return new Vector2(p.X, p.Y);
    }
}
