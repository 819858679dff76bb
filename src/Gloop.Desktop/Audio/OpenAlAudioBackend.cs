using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gloop.Engine.Audio;
using Gloop.Engine.Audio.Mixing;

namespace Gloop.Desktop.Audio;

/// <summary>
/// The game's stereo software mix played through one OpenAL source whose samples the device's own mixer
/// asks for as it needs them (a callback buffer), so the game keeps no queue of its own: the device's
/// periods (<see cref="DevicePeriods"/> of <see cref="BlockFrames"/>, at the game's own rate, so nothing
/// resamples) are the only buffer between a touch and the speaker. A queue fed by a thread of ours ran
/// dry whenever a busy machine kept that thread waiting longer than the queue was long (measured: up to
/// 24 ms with every core busy), and a queue long enough for that is a touch heard late; the device's
/// mixer thread has to be on time anyway, or the device itself runs dry, so mixing on it adds nothing
/// that can be late. When the device asks it still holds the rest of its periods, 17.4 ms: the margin
/// an answer may take, past the longest stalls measured (a busy machine preempting the thread halfway
/// through an answer, 13 ms; the compacting collection after screenshots, which holds the device's
/// thread at the door of the mix, 15 ms), while a touch still reaches the ear within about 20 ms. Each answer
/// is one mix of a few tens of microseconds, with no lock the game thread can hold. Opening the device
/// takes longer than a frame, so it happens on a thread of its own; sounds asked for before then start
/// once it is open. Without a device the game logs it once and the mix runs on in silence at the same
/// pace, so voices still end when they should. <see cref="Watch"/> says how quickly the mix answered
/// and how late the device came.
/// </summary>
public sealed class OpenAlAudioBackend : IAudioBackend, IDisposable
{
    public const int BlockFrames = 128;
    public const int DevicePeriods = 7;

    private readonly AudioMixer _mixer = new();
    private readonly Action<string> _log;
    private readonly MixAnswer _answer;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _closing = new();

    public OpenAlAudioBackend(Action<string> log)
    {
        _log = log;
        _answer = new MixAnswer(_mixer, Watch, log);
        _thread = new Thread(Run) { IsBackground = true, Name = "Sound" };
        _thread.Start();
    }

    /// <summary>How the device's asking has gone: how long each answer took, how late the device came, and when a new sound reached it.</summary>
    public OutputWatch Watch { get; } = new(BlockFrames);

    public IAudioVoice Play(AudioClip clip, float volume, bool loop, VoicePlacement placement) => _mixer.Play(clip, volume, loop, placement);

    public IAudioVoice PlayStream(ISampleStream stream, float volume, VoicePlacement placement) => _mixer.PlayStream(stream, volume, placement);

    public void SetAllPaused(bool paused) => _mixer.SetAllPaused(paused);

    public IAudioVoice PlayThroughHold(AudioClip clip, float volume, bool loop) => _mixer.PlayThroughHold(clip, volume, loop);

    public void Dispose()
    {
        _closing.Set();
        _thread.Join(TimeSpan.FromSeconds(1));
        if (Watch.Pulls > 0) _log(Watch.Summary());
    }

    private void Run()
    {
        IntPtr device = IntPtr.Zero, context = IntPtr.Zero;
        MixAnswer.WarmUp();
        using var tuning = OpenAlSoftTuning.Ask(BlockFrames, DevicePeriods, _log);
        try
        {
            device = OpenAl.OpenDevice(IntPtr.Zero);
            int[] attributes = [OpenAl.ContextFrequency, AudioMixer.SampleRate, OpenAl.ContextRefresh, AudioMixer.SampleRate / BlockFrames, 0];
            if (device != IntPtr.Zero) context = OpenAl.CreateContext(device, attributes);
            if (context == IntPtr.Zero || !OpenAl.MakeContextCurrent(context))
                throw new InvalidOperationException("OpenAL found no output");
            if (!OpenAl.IsExtensionPresent("AL_SOFT_callback_buffer"))
                throw new InvalidOperationException("this OpenAL cannot ask for samples");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            _log("No sound device (" + e.Message + "); the game runs silent");
            if (context != IntPtr.Zero)
            {
                OpenAl.MakeContextCurrent(IntPtr.Zero);
                OpenAl.DestroyContext(context);
            }
            if (device != IntPtr.Zero) OpenAl.CloseDevice(device);
            RunSilent();
            return;
        }
        var self = GCHandle.Alloc(this);
        try
        {
            ReadDevice(device);
            Play(GCHandle.ToIntPtr(self));
        }
        finally
        {
            OpenAl.MakeContextCurrent(IntPtr.Zero);
            OpenAl.DestroyContext(context);
            OpenAl.CloseDevice(device);
            // The device is closed: it asks no more, so the handle it was given may go.
            self.Free();
        }
    }

    /// <summary>What the device really granted: its rate, its update period and its own latency where it can tell.</summary>
    private void ReadDevice(IntPtr device)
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
        Watch.SetDevice(rate, refresh, DevicePeriods, latency > 0 ? latency / 1e9 : refresh > 0 ? DevicePeriods / (double)refresh : 0);
        _log(Watch.DeviceLine());
    }

    private unsafe void Play(IntPtr self)
    {
        OpenAl.GenSources(1, out uint source);
        OpenAl.GenBuffers(1, out uint buffer);
        OpenAl.BufferCallback(buffer, OpenAl.FormatStereo16, AudioMixer.SampleRate, &Answer, self);
        OpenAl.SetSource(source, OpenAl.DirectChannels, 1);
        OpenAl.GetError(); // a library without direct channels plays stereo buffers straight out anyway
        OpenAl.SetSource(source, OpenAl.Buffer, (int)buffer);
        OpenAl.Play(source);
        _closing.Wait();
        OpenAl.StopSource(source);
        OpenAl.DeleteSources(1, ref source);
        OpenAl.DeleteBuffers(1, ref buffer);
    }

    /// <summary>The device's mixer asks for <paramref name="bytes"/> of the mix, on its own thread.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe int Answer(IntPtr self, IntPtr data, int bytes)
    {
        var backend = (OpenAlAudioBackend)GCHandle.FromIntPtr(self).Target!;
        int frames = bytes / (AudioMixer.Channels * sizeof(short));
        backend._answer.Fill(new Span<short>((void*)data, frames * AudioMixer.Channels));
        return frames * AudioMixer.Channels * sizeof(short);
    }

    private void RunSilent()
    {
        var clock = Stopwatch.StartNew();
        var block = new float[BlockFrames * AudioMixer.Channels];
        long rendered = 0;
        while (!_closing.Wait(10))
        {
            while (rendered < clock.Elapsed.TotalSeconds * AudioMixer.SampleRate)
            {
                _mixer.Render(block);
                rendered += BlockFrames;
            }
        }
    }
}
