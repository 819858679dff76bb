using System.Diagnostics;
using Gloop.Engine.Audio;
using Gloop.Engine.Audio.Mixing;

namespace Gloop.Desktop.Audio;

/// <summary>
/// The game's software mix played through one streamed OpenAL source, fed from a thread of its own so
/// that a long frame (a scene loading, say) never starves the sound. Opening the device takes longer
/// than a frame, so it happens on that thread too; sounds asked for before then start once it is open.
/// Without a device the game logs it once and the mix runs on in silence at the same pace, so voices
/// still end when they should.
/// </summary>
public sealed class OpenAlAudioBackend : IAudioBackend, IDisposable
{
    private const int BlockSamples = 512;
    private const int QueuedBlocks = 5;

    private readonly AudioMixer _mixer = new();
    private readonly Action<string> _log;
    private readonly float[] _block = new float[BlockSamples];
    private readonly short[] _pcm = new short[BlockSamples];
    private readonly Thread _thread;
    private volatile bool _closing;

    public OpenAlAudioBackend(Action<string> log)
    {
        _log = log;
        _thread = new Thread(Run) { IsBackground = true, Name = "Sound", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => _mixer.Play(clip, volume, loop);

    public IAudioVoice PlayStream(ISampleStream stream, float volume) => _mixer.PlayStream(stream, volume);

    public void SetAllPaused(bool paused) => _mixer.SetAllPaused(paused);

    public IAudioVoice PlayThroughHold(AudioClip clip, float volume, bool loop) => _mixer.PlayThroughHold(clip, volume, loop);

    public void Dispose()
    {
        _closing = true;
        _thread.Join(TimeSpan.FromSeconds(1));
    }

    private void Run()
    {
        IntPtr device = IntPtr.Zero, context = IntPtr.Zero;
        try
        {
            device = OpenAl.OpenDevice(IntPtr.Zero);
            if (device != IntPtr.Zero) context = OpenAl.CreateContext(device, IntPtr.Zero);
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
            Stream();
        }
        finally
        {
            OpenAl.MakeContextCurrent(IntPtr.Zero);
            OpenAl.DestroyContext(context);
            OpenAl.CloseDevice(device);
        }
    }

    private void Stream()
    {
        OpenAl.GenSources(1, out uint source);
        var buffers = new uint[QueuedBlocks];
        OpenAl.GenBuffers(QueuedBlocks, buffers);
        for (int i = 0; i < QueuedBlocks; i++) Queue(source, buffers[i]);
        OpenAl.Play(source);
        while (!_closing)
        {
            OpenAl.GetSource(source, OpenAl.BuffersProcessed, out int processed);
            for (int i = 0; i < processed; i++)
            {
                uint buffer = 0;
                OpenAl.UnqueueBuffers(source, 1, ref buffer);
                Queue(source, buffer);
            }
            // Run dry (the machine was too busy to feed it), the source stops; start it again on what is queued.
            OpenAl.GetSource(source, OpenAl.SourceState, out int state);
            if (state != OpenAl.Playing) OpenAl.Play(source);
            Thread.Sleep(2);
        }
        OpenAl.StopSource(source);
        OpenAl.DeleteSources(1, ref source);
        OpenAl.DeleteBuffers(QueuedBlocks, buffers);
    }

    private unsafe void Queue(uint source, uint buffer)
    {
        _mixer.Render(_block);
        for (int i = 0; i < _block.Length; i++) _pcm[i] = (short)(Math.Clamp(_block[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = _pcm) OpenAl.BufferData(buffer, OpenAl.FormatMono16, data, _pcm.Length * sizeof(short), AudioMixer.SampleRate);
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
                rendered += BlockSamples;
            }
            Thread.Sleep(10);
        }
    }
}
