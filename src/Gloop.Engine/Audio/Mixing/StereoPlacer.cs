using System.Runtime.CompilerServices;

namespace Gloop.Engine.Audio.Mixing;

/// <summary>
/// Lays a mono voice between the two speakers by an equal-power law: wherever it stands, the power of
/// its two sides together is the voice's own, so a centred voice reaches each speaker 3 dB down and the
/// mix is as loud as its clips were made to be (a clip at -21 LUFS plays at -21 LUFS), as loud as one
/// mono stream played through both speakers was. A change of place glides over
/// <see cref="GlideSeconds"/>, so a dragged finger's sound moves rather than steps. A spread voice also
/// gets a faint, delayed copy of itself added to one side and taken from the other: the channels drift
/// apart (a bed of noise sounds wide), while their sum, what a single speaker plays, stays the voice.
/// </summary>
internal sealed class StereoPlacer
{
    public const float GlideSeconds = 0.05f;
    private const float PanStep = 2f / (GlideSeconds * AudioMixer.SampleRate);
    /// <summary>About 7.5 ms: longer than a noise's own correlation, short enough not to be heard as an echo.</summary>
    private const int SpreadDelay = 331;
    private const float SpreadLevel = 0.35f;

    private readonly float[]? _delay;
    private volatile float _pan;
    private float _panNow;
    private int _delayAt;

    public StereoPlacer(float pan, bool spread)
    {
        _pan = _panNow = Math.Clamp(pan, -1f, 1f);
        if (spread) _delay = new float[SpreadDelay];
    }

    public float Pan
    {
        get => _pan;
        set => _pan = Math.Clamp(value, -1f, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddInto(Span<float> stereo, ReadOnlySpan<float> mono)
    {
        float from = _panNow, target = _pan;
        float reach = mono.Length * PanStep;
        float to = Math.Abs(target - from) <= reach ? target : from + MathF.CopySign(reach, target - from);
        _panNow = to;
        var (leftFrom, rightFrom) = Gains(from);
        var (leftTo, rightTo) = Gains(to);
        float leftStep = mono.Length > 0 ? (leftTo - leftFrom) / mono.Length : 0f;
        float rightStep = mono.Length > 0 ? (rightTo - rightFrom) / mono.Length : 0f;
        float left = leftFrom, right = rightFrom;
        for (int i = 0; i < mono.Length; i++)
        {
            float s = mono[i];
            float side = 0f;
            if (_delay != null)
            {
                side = SpreadLevel * _delay[_delayAt];
                _delay[_delayAt] = s;
                _delayAt = _delayAt + 1 == SpreadDelay ? 0 : _delayAt + 1;
            }
            stereo[2 * i] += left * (s + side);
            stereo[2 * i + 1] += right * (s - side);
            left += leftStep;
            right += rightStep;
        }
    }

    private static (float Left, float Right) Gains(float pan)
    {
        float angle = (pan + 1f) * MathF.PI / 4f;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }
}
