using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.SlimeMixing;
using Gloop.Tests.Harness;
using Gloop.Run;

namespace Gloop.Tests.Mixing;

/// <summary>
/// The mixture scene opened for one bowl choice, with a finger that picks items up where they stand
/// and carries them (its point rides 0.6 above the finger while it moves, as on a phone).
/// </summary>
public sealed class MixtureTable : IDisposable
{
    public const string Borax = "BoraxSpot/BoraxHolder/Broax";
    public const string BakingPowder = "PowderSpot/PowderHolder/Backing_Powder";
    public const string Water = "WaterSpot/Water";
    public const string Milk = "MilkSpot/MilkHolder/Milk";
    public const string Machine = "MachineSpot/Machine";
    public static string Bottle(int k) => $"Bottels/1 ({k})";

    /// <summary>The items in the order they are poured (the first bottle for the colour), with the names their "ready" and "pouring" state lines carry.</summary>
    public static readonly (string Path, string Ready, string Pours)[] PourOrder =
    {
        (Borax, "Broax", "Broax"),
        (BakingPowder, "Backing_Powder", "Backing_Powder"),
        (Bottle(1), "Bottels", "1 (1)"),
        (Water, "Water", "Water"),
        (Milk, "Milk", "Milk"),
        (Machine, "Machine", "Machine"),
    };

    public MixtureTable(int bowl = 1, bool trace = false)
    {
        Game = new GameHarness(trace: trace).Start();
        Game.Play.ChosenBowl = bowl;
        Game.Runtime.LoadSceneNow(SceneNames.Mixture);
        Opened = Game.Time;
        Game.Step();
    }

    public GameHarness Game { get; }
    public PlayState Play => Game.Play;

    /// <summary>The clock when the scene opened.</summary>
    public float Opened { get; }

    public MixtureScene Screen => Game.Get<MixtureScene>("MixtureController");
    public SceneObject Hand => Game.Find("HandRig/Hand");
    public SceneObject Item(string path) => Game.Find(path);
    public DefaultInfo Info(string path) => Game.Get<DefaultInfo>(path);
    public SceneObject BowlChild(string name) => Game.Find("Bowl/" + name);
    public float Alpha(SceneObject obj) => obj.GetComponent<SpriteRenderer>()!.Color.A;
    public string Layer(SceneObject obj) => obj.GetComponent<SpriteRenderer>()!.SortingLayerName;

    public Vector2 BowlCentre => Game.Get<BoxCollider2D>("Bowl").Bounds.Center;

    /// <summary>A point left of the bowl where nothing stands.</summary>
    public static readonly Vector2 Away = new(-1.2f, 3.6f);

    public void WaitUntil(float time)
    {
        while (Game.Time < time - 1e-4f) Game.Step();
    }

    public void WaitFor(string path, float maxSeconds = 15f) => Game.RunUntil(() => Info(path).IsTouchAble, maxSeconds);

    public void Down(Vector2 world) => Game.Finger(GameHarness.WorldToScreen(world), TouchPhase.Began);

    /// <summary>Moves the finger so that the dragged point lands on <paramref name="world"/>.</summary>
    public void MoveTo(Vector2 world) => Game.Finger(GameHarness.WorldToScreen(world - new Vector2(0f, TouchScreen.DragOffset)), TouchPhase.Moved);

    public void Up(Vector2 world) => Game.Finger(GameHarness.WorldToScreen(world), TouchPhase.Ended);

    public void PickUp(string path) => Down(Where(path));

    /// <summary>Picks the item up, carries it into the bowl and lifts the finger; returns the clock at the drop.</summary>
    public float Pour(string path)
    {
        PickUp(path);
        float drop = Game.Time;
        MoveTo(BowlCentre);
        Up(BowlCentre);
        return drop;
    }

    /// <summary>Carries the item to a point outside the bowl and lets go there.</summary>
    public void LetGoAway(string path)
    {
        PickUp(path);
        MoveTo(Away);
        Up(Away);
    }

    /// <summary>Where a finger finds the item: the water by its collider, everything else by its sprite.</summary>
    public Vector2 Where(string path)
    {
        var obj = Item(path);
        return obj.GetComponent<BoxCollider2D>() is { } box ? box.Bounds.Center : obj.GetComponent<SpriteRenderer>()!.Bounds.Center;
    }

    /// <summary>Plays the stages up to the one where the given item is to be used, each item poured as soon as it may be.</summary>
    public void PlayUpTo(string path, int bottle = 1)
    {
        foreach (var step in new[] { Borax, BakingPowder, Bottle(bottle), Water, Milk, Machine })
        {
            if (step == Bottle(bottle)) Game.RunUntil(() => Item(step).LocalScale.X >= 1f && Item(Bottle(5)).LocalScale.X >= 0.99f, 15f);
            else WaitFor(step);
            if (step == path) return;
            Pour(step);
        }
    }

    public static void Near(Vector3 expected, Vector3 actual) => Near(new Vector2(expected.X, expected.Y), new Vector2(actual.X, actual.Y));

    public static void Near(Vector2 expected, Vector2 actual)
    {
        if (Vector2.Distance(expected, actual) > 1e-4f) throw new Xunit.Sdk.XunitException($"expected {expected}, found {actual}");
    }

    public void Dispose() => Game.Dispose();
}
