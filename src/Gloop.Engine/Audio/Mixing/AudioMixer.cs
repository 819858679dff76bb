using System.Runtime.CompilerServices;
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Gloop.Engine.Audio.Mixing;

/// <summary>
/// Every sound of the game summed in software into one stereo stream (left and right interleaved),
/// which an output (the sound card, or a test) pulls block by block on its own thread. Mixing here
/// rather than in the device lets every stop and pause fade by the sample, lets each voice stand where
/// its finger is, and lets one limiter guard the sum. The game hands new voices over through a queue that
/// takes no lock, so the thread that mixes (the sound card's own, on the desktop) never waits on a game
/// thread the machine has set aside in the middle of a hand-over.
/// </summary>
public sealed class AudioMixer : IAudioBackend
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    /// <summary>The most frames (one sample per channel) one <see cref="Render"/> makes.</summary>
    public const int MaxBlock = 4096;

    private readonly ConcurrentQueue<MixedVoice> _arriving = new();
    private readonly List<MixedVoice> _voices = new();
    private readonly float[] _scratch = new float[MaxBlock];
    private readonly PeakLimiter _limiter = new();
    private volatile bool _held;
    private long _lastOnset;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => Play(clip, volume, loop, VoicePlacement.Centre);

    public IAudioVoice Play(AudioClip clip, float volume, bool loop, VoicePlacement placement) =>
        Add(new ClipVoice(clip, volume, startGain: _held ? 0f : Math.Clamp(volume, 0f, 1f), loop, placement));

    public IAudioVoice PlayStream(ISampleStream stream, float volume) => PlayStream(stream, volume, VoicePlacement.Centre);

    public IAudioVoice PlayStream(ISampleStream stream, float volume, VoicePlacement placement) => Add(new StreamVoice(stream, volume, placement));

    public void SetAllPaused(bool paused) => _held = paused;

    public IAudioVoice PlayThroughHold(AudioClip clip, float volume, bool loop) =>
        Add(new ClipVoice(clip, volume, startGain: 0f, loop, VoicePlacement.Centre) { PlaysThroughHold = true });

    /// <summary>Voices still in the mix, fading ones included (read on the thread that mixes).</summary>
    public int VoiceCount => _voices.Count + _arriving.Count;

    /// <summary>
    /// The <see cref="Stopwatch"/> time at which the last block that first sounded a new voice was mixed:
    /// with the time a press was read, it says how long the game took to answer it.
    /// </summary>
    public long LastOnset => Interlocked.Read(ref _lastOnset);

    /// <summary>
    /// The next <paramref name="output"/>.Length / 2 frames of the mix, left and right interleaved (at most
    /// <see cref="MaxBlock"/> frames); true when a voice first sounded in this block.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Render(Span<float> output)
    {
        if (output.Length > MaxBlock * Channels || output.Length % Channels != 0)
            throw new ArgumentOutOfRangeException(nameof(output), "a block is whole frames, at most " + MaxBlock);
        long now = Stopwatch.GetTimestamp();
        bool onset = false;
        output.Clear();
        while (_arriving.TryDequeue(out var arrived)) _voices.Add(arrived);
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            onset |= voice.MixInto(output, _scratch, _held && !voice.PlaysThroughHold);
            if (voice.IsFinished) _voices.RemoveAt(i);
        }
        _limiter.Process(output);
        if (onset) Interlocked.Exchange(ref _lastOnset, now);
        return onset;
    }

    private MixedVoice Add(MixedVoice voice)
    {
        _arriving.Enqueue(voice);
        return voice;
    }

    /// <summary>
    /// A mixer of its own playing one voice of each kind (a clip as it is, one faster and started part-way
    /// in and spread, a stream), for putting the mix through its paces before the sound card needs it.
    /// </summary>
    public static AudioMixer PlayingEveryKindOfVoice()
    {
        var mixer = new AudioMixer();
        var clip = new AudioClip("warm-up", new float[MaxBlock], SampleRate);
        mixer.Play(clip, 1f, loop: false);
        mixer.Play(clip, 1f, loop: true, new VoicePlacement(0.5f, 1.05f, 0.001f, Spread: true));
        mixer.PlayStream(new Silence(), 1f, VoicePlacement.At(-0.5f));
        return mixer;
    }

    private sealed class Silence : ISampleStream
    {
        public bool Fill(Span<float> block)
        {
            block.Clear();
            return true;
        }
    }
}
