/*
 * Sends one finger at random through a scene for 3000 frames and checks that nothing faulted and
 * no page was opened. The down flag keeps the touch phases in a valid order: one beginning, then
 * moves or rests, then an end or a cancel.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Shell;
using Gloop.Tests.Harness;

namespace Gloop.Tests.Scenes;

/// <summary>Long seeded streams of random fingers through every screen: whatever a child does, nothing may fault.</summary>
public class MonkeyTests
{
    [Theory]
    [MemberData(nameof(SceneFileTests.AllScenes), MemberType = typeof(SceneFileTests))]
    public void Random_touches_never_fault(string scene)
    {
        using var game = new GameHarness(privacyAccepted: false);
        game.Start(SceneNames.MainMenu);
        game.Runtime.LoadSceneNow(scene);
        var random = new Random(scene.GetHashCode(StringComparison.Ordinal) ^ 1234);
        bool down = false;
        var at = Vector2.Zero;
        for (int frame = 0; frame < 3000; frame++)
        {
            int roll = random.Next(100);
            // With the finger up, rolls 0 to 7 put it down; otherwise the frame passes without a
            // touch.
            if (!down && roll < 8)
            {
                at = new Vector2(random.Next(720), random.Next(1080));
                game.Finger(at, TouchPhase.Began);
                down = true;
            }
            else if (down && roll < 6)
            {
                // Roll 0 cancels and 1 to 5 lift.
                game.Finger(at, roll < 1 ? TouchPhase.Canceled : TouchPhase.Ended);
                down = false;
            }
            else if (down)
            {
                // Up to 30 pixels each way per axis, with no limit, so the finger may also wander
                // off the screen.
                at += new Vector2(random.Next(-30, 31), random.Next(-30, 31));
                game.Finger(at, roll < 60 ? TouchPhase.Moved : TouchPhase.Stationary);
            }
            else game.Step();
        }
        Assert.Equal(0, game.Runtime.FaultCount);
        Assert.Empty(game.Platform.OpenedUrls);
    }
}
