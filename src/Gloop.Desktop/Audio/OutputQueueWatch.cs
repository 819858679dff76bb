using System.Diagnostics;
using Gloop.Engine.Audio.Mixing;

namespace Gloop.Desktop.Audio;

/// <summary>
/// Keeps the figures of the sound queue that matter to a child's ear: how little sound was left queued
/// when the feeding thread came back (the margin against a starved, crackling output), how often it ran
/// dry, and when the first sample of the latest new sound reached the device's mixer. Written by the
/// sound thread, read by anyone.
/// </summary>
public sealed class OutputQueueWatch(int blockFrames)
{
    private long _blocks, _ranDry, _tightestAhead = long.MaxValue, _lastOnsetReachesDevice, _started, _lastDry, _lastPoll, _longestAway;

    public int BlockFrames { get; } = blockFrames;
    public int QueuedBlocks { get; private set; }
    public int DeviceRate { get; private set; }
    public int DeviceRefresh { get; private set; }

    /// <summary>From the device's mixer to the speaker, seconds, as the device reports it.</summary>
    public double DeviceLatencySeconds { get; private set; }

    public long Blocks => Interlocked.Read(ref _blocks);
    public long RanDry => Interlocked.Read(ref _ranDry);

    /// <summary>The least sound that was still queued when the thread came back to refill, seconds.</summary>
    public double TightestMarginSeconds => Blocks == 0 ? 0 : Interlocked.Read(ref _tightestAhead) / (double)AudioMixer.SampleRate;

    /// <summary>The <see cref="Stopwatch"/> time at which the latest new sound's first block began to reach the device.</summary>
    public long LastOnsetReachesDevice => Interlocked.Read(ref _lastOnsetReachesDevice);

    /// <summary>How much sound the queue holds when full, now.</summary>
    public double QueueSeconds => BlockFrames * QueuedBlocks / (double)AudioMixer.SampleRate;

    /// <summary>The queue has grown to <paramref name="queuedBlocks"/> after running dry.</summary>
    public void Lengthened(int queuedBlocks) => QueuedBlocks = queuedBlocks;

    public void SetDevice(int rate, int refresh, double latencySeconds, int queuedBlocks)
    {
        QueuedBlocks = queuedBlocks;
        _started = Stopwatch.GetTimestamp();
        DeviceRate = rate;
        DeviceRefresh = refresh;
        DeviceLatencySeconds = latencySeconds;
    }

    /// <summary>The feeding thread is back; how long it was away says how much queue the machine needs.</summary>
    public void Polled()
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastPoll != 0 && now - _lastPoll > Interlocked.Read(ref _longestAway)) Interlocked.Exchange(ref _longestAway, now - _lastPoll);
        _lastPoll = now;
    }

    /// <summary>The longest the feeding thread was away between two looks at the queue, seconds.</summary>
    public double LongestAwaySeconds => Interlocked.Read(ref _longestAway) / (double)Stopwatch.Frequency;

    public void Refilling(int aheadFrames, bool ranDry)
    {
        Interlocked.Increment(ref _blocks);
        if (ranDry)
        {
            Interlocked.Increment(ref _ranDry);
            Interlocked.Exchange(ref _lastDry, Stopwatch.GetTimestamp());
        }
        if (aheadFrames < Interlocked.Read(ref _tightestAhead)) Interlocked.Exchange(ref _tightestAhead, Math.Max(0, aheadFrames));
    }

    /// <summary>A block that first sounds a voice was mixed at <paramref name="mixedAt"/> and queued behind <paramref name="aheadFrames"/>.</summary>
    public void SoundStarted(long mixedAt, int aheadFrames) =>
        Interlocked.Exchange(ref _lastOnsetReachesDevice, mixedAt + (long)(aheadFrames / (double)AudioMixer.SampleRate * Stopwatch.Frequency));

    public string DeviceLine() =>
        $"Sound: mixing {AudioMixer.SampleRate} Hz stereo, device at {DeviceRate} Hz, {DeviceRefresh} updates a second, " +
        $"{DeviceLatencySeconds * 1000:0.0} ms device latency, {QueueSeconds * 1000:0.0} ms queued";

    public string Summary() =>
        $"Sound: {Blocks} refills, ran dry {RanDry} times{LastDry()}, tightest {TightestMarginSeconds * 1000:0.0} ms still queued, " +
        $"queue {QueueSeconds * 1000:0.0} ms at the end, the feeding thread away {LongestAwaySeconds * 1000:0.0} ms at most";

    private string LastDry() =>
        RanDry == 0 ? "" : $" (the last {(Interlocked.Read(ref _lastDry) - _started) / (double)Stopwatch.Frequency:0.0} s after the device started)";
}
