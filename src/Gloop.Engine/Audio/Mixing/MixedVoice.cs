using System.Runtime.CompilerServices;

namespace Gloop.Engine.Audio.Mixing;

/// <summary>
/// What every voice in the mix shares: its gain only ever glides, so a stop, a pause, a resume or a new
/// volume takes <see cref="FadeSeconds"/> instead of jumping, and a jump is what a click is. The game
/// thread sets the wishes; the sound thread does the gliding. Gain rises in a straight line but falls by
/// a constant number of decibels a millisecond, the way a sound dies away in a room: a straight fall
/// would still drop its last few decibels all at once, which an ear hears as a tick.
/// The mono voice is then laid into the stereo mix where its <see cref="Pan"/> puts it.
/// </summary>
internal abstract class MixedVoice : IAudioVoice
{
    public const float FadeSeconds = 0.015f;
    /// <summary>How far down a fade goes before the voice falls silent: 60 dB, below anything audible over the rest.</summary>
    private const float FadeFloor = 0.001f;
    private const float RiseStep = 1f / (FadeSeconds * AudioMixer.SampleRate);
    private static readonly float FallFactor = MathF.Pow(FadeFloor, 1f / (FadeSeconds * AudioMixer.SampleRate));

    private readonly StereoPlacer _placer;
    private volatile float _volume;
    private volatile bool _paused;
    private volatile bool _stopped;
    private volatile bool _ended;
    private float _gain;
    private bool _sounded;

    protected MixedVoice(float volume, float startGain, VoicePlacement placement)
    {
        _volume = Math.Clamp(volume, 0f, 1f);
        _gain = startGain;
        _placer = new StereoPlacer(placement.Pan, placement.Spread);
    }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pan
    {
        get => _placer.Pan;
        set => _placer.Pan = value;
    }

    /// <summary>Not held with the rest (see <see cref="AudioMixer.PlayThroughHold"/>).</summary>
    public bool PlaysThroughHold { get; init; }

    public bool IsPlaying => !_stopped && !_ended;
    public bool IsPaused => _paused && IsPlaying;

    /// <summary>Faded out after a stop, or played to its end: the mixer lets it go.</summary>
    public bool IsFinished => _ended || (_stopped && _gain == 0f);

    public void Pause() => _paused = true;
    public void Resume() => _paused = false;
    public void Stop() => _stopped = true;

    /// <summary>
    /// Adds this voice's next frames into the interleaved <paramref name="stereo"/>; a voice faded out for a
    /// pause or a hold keeps its place. True the first time it is heard.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool MixInto(Span<float> stereo, Span<float> scratch, bool held)
    {
        float target = _stopped || _paused || held ? 0f : _volume;
        if (_gain == 0f && target == 0f) return false;
        var block = scratch[..(stereo.Length / AudioMixer.Channels)];
        int made = Render(block);
        if (made < block.Length) _ended = true;
        for (int i = 0; i < made; i++)
        {
            if (_gain < target) _gain = Math.Min(target, _gain + RiseStep);
            else if (_gain > target)
            {
                _gain *= FallFactor;
                if (_gain <= target) _gain = target;
                else if (target == 0f && _gain < FadeFloor) _gain = 0f;
            }
            block[i] *= _gain;
        }
        _placer.AddInto(stereo, block[..made]);
        bool first = !_sounded && made > 0;
        _sounded |= first;
        return first;
    }

    /// <summary>Writes the next samples into the start of <paramref name="block"/>; fewer than asked for means the sound has ended.</summary>
    protected abstract int Render(Span<float> block);
}
