using System.Diagnostics;
using Gloop.Engine.Audio;
using Gloop.Engine.Audio.Mixing;

namespace Gloop.Desktop.Audio;

/// <summary>
/// The game's stereo software mix played through one streamed OpenAL source, fed from a thread of its
/// own so that a long frame (a scene loading, say) never starves the sound. Opening the device takes
/// longer than a frame, so it happens on that thread too; sounds asked for before then start once it is
/// open. Without a device the game logs it once and the mix runs on in silence at the same pace, so
/// voices still end when they should.
/// A touch must be heard with its finger, so the queue is short: <see cref="QueuedBlocks"/> blocks of
/// <see cref="BlockFrames"/> (about 15 ms, some way past how long a busy desktop keeps a thread waiting),
/// and the device is asked to mix at the game's own rate (nothing
/// resamples) in <see cref="DevicePeriods"/> periods of one block. A device that keeps longer periods
/// gets a queue long enough to cover two of them, so it never finds the queue empty. The thread polls
/// every millisecond, so a block is refilled well before the queue runs dry; on a machine so busy that
/// the thread still comes back too late, the queue grows by a block each time it runs dry (up to
/// <see cref="MostQueuedBlocks"/>). <see cref="Watch"/> says how close it came and how long it grew.
/// </summary>
public sealed class OpenAlAudioBackend : IAudioBackend, IDisposable
{
    public const int BlockFrames = 128;
    public const int QueuedBlocks = 5;
    public const int DevicePeriods = 3;
    /// <summary>The longest the queue grows on a machine too busy to feed a short one: about 35 ms.</summary>
    public const int MostQueuedBlocks = 12;

    private readonly AudioMixer _mixer = new();
    private readonly Action<string> _log;
    private readonly float[] _block = new float[BlockFrames * AudioMixer.Channels];
    private readonly short[] _pcm = new short[BlockFrames * AudioMixer.Channels];
    private readonly Thread _thread;
    private volatile bool _closing;

    public OpenAlAudioBackend(Action<string> log)
    {
        _log = log;
        _thread = new Thread(Run) { IsBackground = true, Name = "Sound", Priority = ThreadPriority.Highest };
        _thread.Start();
    }

    /// <summary>How the queue has fared: how near it came to running dry, and when a new sound reached the device.</summary>
    public OutputQueueWatch Watch { get; } = new(BlockFrames);

    public IAudioVoice Play(AudioClip clip, float volume, bool loop, VoicePlacement placement) => _mixer.Play(clip, volume, loop, placement);

    public IAudioVoice PlayStream(ISampleStream stream, float volume, VoicePlacement placement) => _mixer.PlayStream(stream, volume, placement);

    public void SetAllPaused(bool paused) => _mixer.SetAllPaused(paused);

    public IAudioVoice PlayThroughHold(AudioClip clip, float volume, bool loop) => _mixer.PlayThroughHold(clip, volume, loop);

    public void Dispose()
    {
        _closing = true;
        _thread.Join(TimeSpan.FromSeconds(1));
        if (Watch.Blocks > 0) _log(Watch.Summary());
    }

    private void Run()
    {
        IntPtr device = IntPtr.Zero, context = IntPtr.Zero;
        using var tuning = OpenAlSoftTuning.Ask(BlockFrames, DevicePeriods, _log);
        try
        {
            device = OpenAl.OpenDevice(IntPtr.Zero);
            int[] attributes = [OpenAl.ContextFrequency, AudioMixer.SampleRate, OpenAl.ContextRefresh, AudioMixer.SampleRate / BlockFrames, 0];
            if (device != IntPtr.Zero) context = OpenAl.CreateContext(device, attributes);
            if (context == IntPtr.Zero || !OpenAl.MakeContextCurrent(context))
                throw new InvalidOperationException("OpenAL found no output");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            _log("No sound device (" + e.Message + "); the game runs silent");
            if (device != IntPtr.Zero) OpenAl.CloseDevice(device);
            RunSilent();
            return;
        }
        try
        {
            Stream(ReadDevice(device));
        }
        finally
        {
            OpenAl.MakeContextCurrent(IntPtr.Zero);
            OpenAl.DestroyContext(context);
            OpenAl.CloseDevice(device);
        }
    }

    /// <summary>What the device really granted (its own latency where it can tell, else its update period), and so how many blocks to keep queued.</summary>
    private int ReadDevice(IntPtr device)
    {
        OpenAl.GetDeviceIntegers(device, OpenAl.ContextFrequency, 1, out int rate);
        OpenAl.GetDeviceIntegers(device, OpenAl.ContextRefresh, 1, out int refresh);
        long latency = 0;
        try
        {
            OpenAl.GetDeviceLongs(device, OpenAl.DeviceLatency, 1, out latency);
        }
        catch (EntryPointNotFoundException)
        {
        }
        int periodFrames = refresh > 0 ? (int)Math.Round(AudioMixer.SampleRate / (double)refresh) : BlockFrames;
        int queued = Math.Min(MostQueuedBlocks, Math.Max(QueuedBlocks, 2 * ((periodFrames + BlockFrames - 1) / BlockFrames) + 1));
        Watch.SetDevice(rate, refresh, latency > 0 ? latency / 1e9 : refresh > 0 ? 1.0 / refresh : 0, queued);
        _log(Watch.DeviceLine());
        return queued;
    }

    private void Stream(int queuedBlocks)
    {
        OpenAl.GenSources(1, out uint source);
        OpenAl.SetSource(source, OpenAl.DirectChannels, 1);
        OpenAl.GetError(); // a library without direct channels plays stereo buffers straight out anyway
        var buffers = new uint[MostQueuedBlocks];
        OpenAl.GenBuffers(MostQueuedBlocks, buffers);
        for (int i = 0; i < queuedBlocks; i++) Queue(source, buffers[i], aheadFrames: i * BlockFrames);
        OpenAl.Play(source);
        var freed = new uint[MostQueuedBlocks];
        while (!_closing)
        {
            Watch.Polled();
            OpenAl.GetSource(source, OpenAl.BuffersProcessed, out int processed);
            for (int i = 0; i < processed; i++) OpenAl.UnqueueBuffers(source, 1, ref freed[i]);
            OpenAl.GetSource(source, OpenAl.SampleOffset, out int playedInHead);
            int ahead = (queuedBlocks - processed) * BlockFrames - playedInHead;
            bool ranDry = processed >= queuedBlocks;
            if (processed > 0) Watch.Refilling(ahead, ranDry);
            for (int i = 0; i < processed; i++, ahead += BlockFrames) Queue(source, freed[i], ahead);
            // A machine too busy to come back in time gets a block more of queue from then on, so it
            // starves once at most per block, not again and again.
            if (ranDry && queuedBlocks < MostQueuedBlocks)
            {
                Queue(source, buffers[queuedBlocks++], ahead);
                Watch.Lengthened(queuedBlocks);
            }
            // Run dry, the source stops; start it again on what is queued.
            OpenAl.GetSource(source, OpenAl.SourceState, out int state);
            if (state != OpenAl.Playing) OpenAl.Play(source);
            Thread.Sleep(1);
        }
        OpenAl.StopSource(source);
        OpenAl.DeleteSources(1, ref source);
        OpenAl.DeleteBuffers(MostQueuedBlocks, buffers);
    }

    /// <summary>Mixes the next block and queues it behind <paramref name="aheadFrames"/> frames not yet played.</summary>
    private unsafe void Queue(uint source, uint buffer, int aheadFrames)
    {
        if (_mixer.Render(_block)) Watch.SoundStarted(_mixer.LastOnset, aheadFrames);
        for (int i = 0; i < _block.Length; i++) _pcm[i] = (short)(Math.Clamp(_block[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = _pcm) OpenAl.BufferData(buffer, OpenAl.FormatStereo16, data, _pcm.Length * sizeof(short), AudioMixer.SampleRate);
        OpenAl.QueueBuffers(source, 1, ref buffer);
    }

    private void RunSilent()
    {
        var clock = Stopwatch.StartNew();
        long rendered = 0;
        while (!_closing)
        {
            while (rendered < clock.Elapsed.TotalSeconds * AudioMixer.SampleRate)
            {
                _mixer.Render(_block);
                rendered += BlockFrames;
            }
            Thread.Sleep(10);
        }
    }
}
