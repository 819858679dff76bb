using Gloop.Tests.Harness;
using Gloop.Run;

namespace Gloop.Tests.Playing;

/// <summary>The playing screen opened straight away with a chosen mould and slime.</summary>
public static class PlayingScreen
{
    public static GameHarness Open(int shape = 2, int bowl = 3, bool iPhone = false)
    {
        var game = new GameHarness(iPhone: iPhone).Start();
        game.Play.ChosenMould = shape;
        game.Play.ChosenBowl = bowl;
        game.Runtime.LoadSceneNow(SceneNames.Playing);
        game.Step();
        return game;
    }
}
