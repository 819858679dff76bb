using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Tests.Harness;

namespace Gloop.Tests.Playing;

/// <summary>
/// A child may stretch the slime for minutes, so a frame of it (the whole runtime step, not only the
/// screen's own code) must not feed the collector: every delegate the runtime hands on each frame is
/// made once.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public class PlayingFrameAllocationTests
{
    // Each move logs a line; the log keeps the latest lines in a queue that stops growing once full.
    private const int WarmUpFrames = 12_000;

    [Fact]
    public void A_frame_of_two_fingers_stretching_the_slime_allocates_nothing_after_warm_up()
    {
        using var game = PlayingScreen.Open();
        var centre = game.Find("Slime/Bone (1)").Position;
        var right = game.Find("Slime/Bone (5)").Position;
        var frame = new InputFrame();
        frame.AddTouch(new Touch(0, GameHarness.WorldToScreen(new Vector2(centre.X, centre.Y)), TouchPhase.Began));
        frame.AddTouch(new Touch(1, GameHarness.WorldToScreen(new Vector2(right.X, right.Y)), TouchPhase.Began));
        game.Step(frame);

        void Drag(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                float wobble = i % 60 / 60f;
                frame.Clear();
                frame.AddTouch(new Touch(0, GameHarness.WorldToScreen(new Vector2(-1f - wobble, -1f)), TouchPhase.Moved));
                frame.AddTouch(new Touch(1, GameHarness.WorldToScreen(new Vector2(2f + wobble, 1.5f)), TouchPhase.Moved));
                game.Step(frame);
            }
        }

        Drag(WarmUpFrames);
        Assert.Equal(0, ThreadAllocations.Steady(() => Drag(600)));
        Assert.NotEqual(centre, game.Find("Slime/Bone (1)").Position);
    }
}
