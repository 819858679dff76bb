using System.Diagnostics;
using Gloop.Engine.Audio.Mixing;

namespace Gloop.Desktop.Audio;

/// <summary>
/// Keeps the figures of the sound output that matter to a child's ear. When the device asks for a period
/// it still holds the rest of its periods: that is the margin, how long the answer may take before the
/// sound card runs dry and crackles. So it counts the answers that took longer than a period (eating into
/// the margin) and those that took longer than the whole margin (the card would have run dry waiting for
/// the mix), the times the device's own thread came to ask later than the margin (the machine's doing,
/// not the mix's: then a card runs dry however quickly the mix answers), and when the first sample of the
/// latest new sound reached the device's mixer. Written by the device's thread, read by anyone.
/// </summary>
public sealed class OutputWatch(int blockFrames)
{
    /// <summary>How long a stretch of the device's asking its lateness is measured against, so a sound card's clock drifting from ours is not taken for lateness.</summary>
    private static readonly long Window = Stopwatch.Frequency;

    private long _pulls, _slowAnswers, _answersPastMargin, _slowestAnswer, _latestLate, _lateTimes, _lastOnsetReachesDevice;
    private long _slowestAt, _started, _paceFrom, _framesPulled, _windowEnds;
    private bool _late;
    private double _windowLeast = double.MaxValue, _previousLeast = double.MaxValue;

    public int BlockFrames { get; } = blockFrames;
    public int DeviceRate { get; private set; }
    public int DeviceRefresh { get; private set; }
    public int DevicePeriods { get; private set; }

    /// <summary>From the device's mixer to the speaker, seconds, as the device reports it.</summary>
    public double DeviceLatencySeconds { get; private set; }

    /// <summary>How many times the device asked for the mix.</summary>
    public long Pulls => Interlocked.Read(ref _pulls);

    /// <summary>Answers that took longer than one device period.</summary>
    public long SlowAnswers => Interlocked.Read(ref _slowAnswers);

    /// <summary>Answers that took longer than the margin: the card would have run dry waiting for them.</summary>
    public long AnswersPastMargin => Interlocked.Read(ref _answersPastMargin);

    /// <summary>Times the device's own thread came to ask later than the margin.</summary>
    public long DeviceLateTimes => Interlocked.Read(ref _lateTimes);

    public double SlowestAnswerSeconds => Interlocked.Read(ref _slowestAnswer) / (double)Stopwatch.Frequency;

    /// <summary>The most the device's asking fell behind its steady pace, seconds, after its first second.</summary>
    public double DeviceLateSeconds => Interlocked.Read(ref _latestLate) / (double)Stopwatch.Frequency;

    /// <summary>The <see cref="Stopwatch"/> time at which the latest new sound's first block began to reach the device.</summary>
    public long LastOnsetReachesDevice => Interlocked.Read(ref _lastOnsetReachesDevice);

    private double PeriodSeconds => DeviceRefresh > 0 ? 1.0 / DeviceRefresh : BlockFrames / (double)AudioMixer.SampleRate;

    /// <summary>What the device still holds when it asks: all its periods but the one it asks to fill.</summary>
    public double MarginSeconds => Math.Max(1, DevicePeriods - 1) * PeriodSeconds;

    public void SetDevice(int rate, int refresh, int periods, double latencySeconds)
    {
        DeviceRate = rate;
        DeviceRefresh = refresh;
        DevicePeriods = periods;
        DeviceLatencySeconds = latencySeconds;
    }

    /// <summary>The device asked at <paramref name="askedAt"/> for <paramref name="frames"/>, and has its answer now.</summary>
    public void Answered(long askedAt, int frames)
    {
        long took = Stopwatch.GetTimestamp() - askedAt;
        Interlocked.Increment(ref _pulls);
        if (took > Interlocked.Read(ref _slowestAnswer))
        {
            Interlocked.Exchange(ref _slowestAnswer, took);
            _slowestAt = askedAt;
        }
        if (took > PeriodSeconds * Stopwatch.Frequency) Interlocked.Increment(ref _slowAnswers);
        if (took > MarginSeconds * Stopwatch.Frequency) Interlocked.Increment(ref _answersPastMargin);
        NoteLateness(askedAt);
        _framesPulled += frames;
    }

    /// <summary>
    /// How far behind a steady pace this ask came: the frames the clock says were due less those already
    /// asked for, against the least of that over the last second or two (which takes out the device's
    /// own lead and a clock that drifts). The first second, while the device fills itself, is left out.
    /// </summary>
    private void NoteLateness(long askedAt)
    {
        if (_started == 0) _started = askedAt;
        if (askedAt - _started < Window)
        {
            _paceFrom = askedAt;
            _windowEnds = askedAt + Window;
            _framesPulled = 0;
            return;
        }
        double behind = (askedAt - _paceFrom) / (double)Stopwatch.Frequency - _framesPulled / (double)AudioMixer.SampleRate;
        if (askedAt > _windowEnds)
        {
            _previousLeast = _windowLeast;
            _windowLeast = double.MaxValue;
            _windowEnds = askedAt + Window;
        }
        _windowLeast = Math.Min(_windowLeast, behind);
        double lateSeconds = behind - Math.Min(_windowLeast, _previousLeast);
        long late = (long)(lateSeconds * Stopwatch.Frequency);
        if (late > Interlocked.Read(ref _latestLate)) Interlocked.Exchange(ref _latestLate, late);
        // One late spell lasts until the device has caught up: counted once.
        bool lateNow = lateSeconds > MarginSeconds;
        if (lateNow && !_late) Interlocked.Increment(ref _lateTimes);
        _late = lateNow;
    }

    /// <summary>A block that first sounds a voice was mixed at <paramref name="mixedAt"/> and follows <paramref name="aheadFrames"/> of the same answer.</summary>
    public void SoundStarted(long mixedAt, int aheadFrames) =>
        Interlocked.Exchange(ref _lastOnsetReachesDevice, mixedAt + (long)(aheadFrames / (double)AudioMixer.SampleRate * Stopwatch.Frequency));

    public string DeviceLine() =>
        $"Sound: mixing {AudioMixer.SampleRate} Hz stereo, device at {DeviceRate} Hz, {DeviceRefresh} updates a second, " +
        $"{DeviceLatencySeconds * 1000:0.0} ms device latency; the device asks for the mix as it plays, {MarginSeconds * 1000:0.0} ms still held when it asks";

    public string Summary() =>
        $"Sound: the device asked {Pulls} times; the mix kept it waiting past its {MarginSeconds * 1000:0.0} ms margin {AnswersPastMargin} times, " +
        $"{SlowAnswers} answers slower than a period, the slowest {SlowestAnswerSeconds * 1000:0.00} ms " +
        $"({(_slowestAt - _started) / (double)Stopwatch.Frequency:0.0} s after the first); " +
        $"the device's own thread came past the margin {DeviceLateTimes} times, {DeviceLateSeconds * 1000:0.0} ms late at most";
}
