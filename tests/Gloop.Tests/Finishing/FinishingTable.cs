using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.SlimeMixing;
using Gloop.Tests.Harness;
using Gloop.Run;

namespace Gloop.Tests.Finishing;

/// <summary>
/// A finishing screen opened for one bowl choice, after the menu (so the managers are there), with a
/// finger that carries the bowl the way a phone does: while it moves, the point rides 0.6 above it.
/// </summary>
public sealed class FinishingTable : IDisposable
{
    public FinishingTable(string scene, int bowl = 1, bool trace = false)
    {
        Game = new GameHarness(trace: trace).Start();
        Game.Play.ChosenBowl = bowl;
        Game.Runtime.LoadSceneNow(scene);
        Opened = Game.Time;
        Game.Step();
    }

    public GameHarness Game { get; }
    public PlayState Play => Game.Play;

    /// <summary>The clock when the screen opened.</summary>
    public float Opened { get; }

    public SceneObject Hand => Game.Find("Hand");
    public SceneObject Bowl => Game.Find("Bowl");
    public SceneObject Find(string path) => Game.Find(path);
    public DefaultInfo Info(string path) => Game.Get<DefaultInfo>(path);
    public Vector2 BoxCentre(string path) => Game.Get<BoxCollider2D>(path).Bounds.Center;
    public Vector2 SpriteCentre(string path) => Game.Get<SpriteRenderer>(path).Bounds.Center;

    public int StarBursts => Game.Audio.Played.Count(c => c == "sparkle");
    public int Clicks => Game.Audio.Played.Count(c => c == "click");

    public void WaitUntil(float time)
    {
        while (Game.Time < time - 1e-4f) Game.Step();
    }

    /// <summary>Checks the state just before <paramref name="time"/> and again just after it.</summary>
    public void Across(float time, Action before, Action after)
    {
        const float margin = 0.05f;
        WaitUntil(time - margin);
        before();
        WaitUntil(time + margin);
        after();
    }

    public void Down(Vector2 world) => Game.Finger(GameHarness.WorldToScreen(world), TouchPhase.Began);

    /// <summary>Moves the finger so that the point it drags lands on <paramref name="world"/>.</summary>
    public void MoveTo(Vector2 world) => Game.Finger(GameHarness.WorldToScreen(world - new Vector2(0f, TouchScreen.DragOffset)), TouchPhase.Moved);

    public void Up(Vector2 world) => Game.Finger(GameHarness.WorldToScreen(world), TouchPhase.Ended);

    public void Tap(Vector2 world)
    {
        Down(world);
        Up(world);
    }

    /// <summary>Takes the bowl where it stands and carries it onto the target's box; returns the clock at the hand-over.</summary>
    public float CarryBowlOnto(string target)
    {
        var at = BoxCentre("Bowl");
        Down(at);
        MoveTo(at + new Vector2(0.1f, 0f));
        MoveTo(BoxCentre(target));
        return Game.Time;
    }

    /// <summary>Takes the bowl, carries it to <paramref name="world"/>, which is off the target, and lets go there.</summary>
    public void LetBowlGoAt(Vector2 world)
    {
        Down(BoxCentre("Bowl"));
        MoveTo(world);
        Up(world);
    }

    public static void Near(Vector2 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) > tolerance)
            throw new Xunit.Sdk.XunitException($"expected {expected}, found {actual}");
    }

    /// <summary>The hand is shown at the point, pulsing.</summary>
    public void AssertHandAt(Vector2 expected)
    {
        Assert.True(Hand.ActiveSelf, "the hand is hidden");
        Near(expected, Hand.LocalPosition);
        var before = Hand.LocalScale.X;
        Game.Step(3);
        Assert.NotEqual(before, Hand.LocalScale.X);
    }

    public void Dispose() => Game.Dispose();
}
