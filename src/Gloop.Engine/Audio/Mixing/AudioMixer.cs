namespace Gloop.Engine.Audio.Mixing;

/// <summary>
/// Every sound of the game summed in software into one mono stream, which an output (the sound card,
/// or a test) pulls block by block on its own thread. Mixing here rather than in the device lets every
/// stop and pause fade by the sample and lets one limiter guard the sum.
/// </summary>
public sealed class AudioMixer : IAudioBackend
{
    public const int SampleRate = 44100;
    public const int MaxBlock = 4096;

    private readonly object _gate = new();
    private readonly List<MixedVoice> _voices = new();
    private readonly float[] _scratch = new float[MaxBlock];
    private readonly PeakLimiter _limiter = new();
    private volatile bool _held;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) =>
        Add(new ClipVoice(clip, volume, startGain: _held ? 0f : Math.Clamp(volume, 0f, 1f), loop));

    public IAudioVoice PlayStream(ISampleStream stream, float volume) => Add(new StreamVoice(stream, volume));

    public void SetAllPaused(bool paused) => _held = paused;

    public IAudioVoice PlayThroughHold(AudioClip clip, float volume, bool loop) =>
        Add(new ClipVoice(clip, volume, startGain: 0f, loop) { PlaysThroughHold = true });

    /// <summary>Voices still in the mix, fading ones included.</summary>
    public int VoiceCount
    {
        get
        {
            lock (_gate) return _voices.Count;
        }
    }

    /// <summary>The next <paramref name="output"/>.Length samples of the mix (at most <see cref="MaxBlock"/>).</summary>
    public void Render(Span<float> output)
    {
        if (output.Length > MaxBlock) throw new ArgumentOutOfRangeException(nameof(output), "a block is at most " + MaxBlock + " samples");
        output.Clear();
        lock (_gate)
        {
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                var voice = _voices[i];
                voice.MixInto(output, _scratch, _held && !voice.PlaysThroughHold);
                if (voice.IsFinished) _voices.RemoveAt(i);
            }
        }
        _limiter.Process(output);
    }

    private MixedVoice Add(MixedVoice voice)
    {
        lock (_gate) _voices.Add(voice);
        return voice;
    }
}
