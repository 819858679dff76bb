using Gloop.Engine.UI;
using Gloop.Gate;

namespace Gloop.Tests.Harness;

/// <summary>A grown-up at the gate: reads the numbers written on it and types them, then the tick.</summary>
public static class GrownUp
{
    public const string Gate = "GrownUpsGate";
    public const string Panel = Gate + "/Panel";

    public static bool GateIsUp(this GameHarness game) => game.CountObjects(Gate) > 0;

    /// <summary>The digits a reader of the game's language takes from the gate's question.</summary>
    public static int[] ReadGate(this GameHarness game)
    {
        var words = Enumerable.Range(0, 10).Select(d => game.Wording[GateCode.DigitKey(d)]).ToList();
        return game.Get<Text>(Panel + "/Question").Content.Split(", ").Select(w => words.IndexOf(w)).ToArray();
    }

    public static void PassGate(this GameHarness game)
    {
        Assert.True(game.GateIsUp(), "the grown-ups' gate is not up");
        foreach (var digit in game.ReadGate()) game.Click(Panel + "/Key" + digit);
        game.Click(Panel + "/Tick");
        Assert.False(game.GateIsUp(), "the gate did not let a grown-up through");
    }
}
