using System.Diagnostics;
using Gloop.Host.Frames;

namespace Gloop.Tests.Host;

public class FramePacingTests
{
    private const double Step = 1.0 / 60.0;
    private static readonly long Period = (long)Math.Round(Step * Stopwatch.Frequency);

    /// <summary>A clock that only moves when slept on or told to, and a record of each wait.</summary>
    private sealed class FakeClock
    {
        public long Now;
        public readonly List<int> Waits = new();

        public void Sleep(int milliseconds)
        {
            Waits.Add(milliseconds);
            Now += milliseconds * Stopwatch.Frequency / 1000;
        }
    }

    [Fact]
    public void Each_frame_waits_once_never_wakes_early_and_keeps_sixty_steps_a_second_on_average()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(Step, () => clock.Now, clock.Sleep);
        pacer.Restart();
        int steps = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            clock.Now += Stopwatch.Frequency / 500; // two milliseconds of work a frame
            steps += pacer.WaitForSteps();
        }
        Assert.Equal(600, clock.Waits.Count);
        Assert.All(clock.Waits, ms => Assert.InRange(ms, 14, 16));
        // Ten seconds of frames make six hundred steps, give or take the last wait's rounding.
        Assert.InRange(steps, 599, 601);
        Assert.InRange(clock.Now, 10 * Stopwatch.Frequency - Period, 10 * Stopwatch.Frequency + Period);
    }

    [Theory]
    // A frame late by a step and a half catches up; one very late runs the most it may and then goes on
    // from now instead of rushing through the rest.
    [InlineData(2.5, 2, 1)]
    [InlineData(30.0, FramePacer.MostStepsAFrame, 1)]
    public void A_late_frame_catches_up_a_few_steps_and_drops_the_rest(double stepsLate, int caughtUp, int next)
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(Step, () => clock.Now, clock.Sleep);
        pacer.Restart();
        Assert.Equal(1, pacer.WaitForSteps());
        clock.Now += (long)(stepsLate * Period);
        Assert.Equal(caughtUp, pacer.WaitForSteps());
        Assert.Equal(next, pacer.WaitForSteps());
        Assert.Equal(1, pacer.WaitForSteps());
    }

    [Fact]
    public void A_still_picture_is_not_drawn_again_until_it_changes_is_asked_for_or_a_refresh_is_due()
    {
        long now = 0;
        var gate = new PresentGate(1.0, () => now);
        long tick = Stopwatch.Frequency / 60;
        Assert.True(gate.ShouldDraw(7, forced: false));
        now += tick;
        Assert.False(gate.ShouldDraw(7, forced: false));
        Assert.True(gate.ShouldDraw(8, forced: false));
        Assert.True(gate.ShouldDraw(8, forced: true));
        now += tick;
        Assert.False(gate.ShouldDraw(8, forced: false));
        gate.Invalidate();
        Assert.True(gate.ShouldDraw(8, forced: false));
        now += Stopwatch.Frequency;
        Assert.True(gate.ShouldDraw(8, forced: false));
        Assert.Equal((5L, 2L), (gate.Drawn, gate.Rested));
    }
}
