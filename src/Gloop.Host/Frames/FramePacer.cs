using System.Diagnostics;

namespace Gloop.Host.Frames;

/// <summary>
/// Keeps the game's steps at a fixed rate with one timed wait a frame: it sleeps to the next step's
/// deadline (rounded up to the sleep's millisecond, so it never wakes early and spins), then says how
/// many steps are due. Deadlines are absolute, so the rate holds on average however each sleep falls;
/// a late frame catches up a few steps, and one later still drops the lost time rather than rush.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Most steps run for one frame; beyond that the game slows down instead of racing.</summary>
    public const int MostStepsAFrame = 5;

    private readonly long _period;
    private readonly Func<long> _now;
    private readonly Action<int> _sleepMilliseconds;
    private long _deadline;
    private bool _started;

    /// <param name="now">The clock, in <see cref="Stopwatch"/> ticks.</param>
    /// <param name="sleepMilliseconds">The one wait.</param>
    public FramePacer(double stepSeconds, Func<long>? now = null, Action<int>? sleepMilliseconds = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepSeconds);
        _period = Math.Max(1, (long)Math.Round(stepSeconds * Stopwatch.Frequency));
        _now = now ?? Stopwatch.GetTimestamp;
        _sleepMilliseconds = sleepMilliseconds ?? Thread.Sleep;
    }

    /// <summary>The next step is due one period from now (after loading, say, which took longer than a step).</summary>
    public void Restart()
    {
        _deadline = _now() + _period;
        _started = true;
    }

    /// <summary>Waits for the next deadline and returns the steps now due, at least one.</summary>
    public int WaitForSteps()
    {
        long now = _now();
        if (!_started)
        {
            _deadline = now;
            _started = true;
        }
        if (now < _deadline)
        {
            _sleepMilliseconds((int)Math.Ceiling((_deadline - now) * 1000.0 / Stopwatch.Frequency));
            now = _now();
        }
        int steps = 0;
        do
        {
            steps++;
            _deadline += _period;
        }
        while (now >= _deadline && steps < MostStepsAFrame);
        if (now >= _deadline) _deadline = now + _period;
        return steps;
    }
}
