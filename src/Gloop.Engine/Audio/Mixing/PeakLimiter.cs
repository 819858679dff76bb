using System.Runtime.CompilerServices;

namespace Gloop.Engine.Audio.Mixing;

/// <summary>
/// Keeps the whole mix under a ceiling however many voices pile up. It looks a little ahead, so the
/// gain is already down when a peak arrives (no hard clip), and lets the gain back up slowly, so the
/// limiting is heard as a gentle duck rather than as distortion. Below the ceiling it does nothing. Both
/// channels share one gain, so a peak on one side does not pull the sound towards the other.
/// </summary>
internal sealed class PeakLimiter
{
    public const float Ceiling = 0.85f; // about -1.4 dBFS, leaving room for rounding to 16 bits
    private const int Lookahead = 48;
    private const float ReleaseSeconds = 0.12f;

    private readonly float[] _delay = new float[Lookahead * AudioMixer.Channels];
    private readonly float[] _need = new float[Lookahead + 1];
    private readonly float[] _smoothing = new float[Lookahead];
    private readonly float _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * AudioMixer.SampleRate));
    private int _delayAt, _needAt, _smoothingAt;
    private float _held = 1f;
    private double _smoothingSum = Lookahead;

    public PeakLimiter()
    {
        Array.Fill(_need, 1f);
        Array.Fill(_smoothing, 1f);
    }

    /// <summary>Limits interleaved left and right frames in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> stereo)
    {
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float left = stereo[i], right = stereo[i + 1];
            float magnitude = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            _need[_needAt] = magnitude > Ceiling ? Ceiling / magnitude : 1f;
            _needAt = (_needAt + 1) % _need.Length;

            // The lowest gain any frame still in the look-ahead needs, released slowly once they pass...
            float lowest = 1f;
            foreach (float need in _need) lowest = MathF.Min(lowest, need);
            _held = lowest < _held ? lowest : _held + (lowest - _held) * _release;

            // ...then averaged over the look-ahead, so the gain ramps down before a peak instead of stepping.
            _smoothingSum += _held - _smoothing[_smoothingAt];
            _smoothing[_smoothingAt] = _held;
            _smoothingAt = (_smoothingAt + 1) % Lookahead;

            float gain = (float)(_smoothingSum / Lookahead);
            int at = 2 * _delayAt;
            float delayedLeft = _delay[at], delayedRight = _delay[at + 1];
            _delay[at] = left;
            _delay[at + 1] = right;
            _delayAt = (_delayAt + 1) % Lookahead;
            stereo[i] = Math.Clamp(delayedLeft * gain, -Ceiling, Ceiling);
            stereo[i + 1] = Math.Clamp(delayedRight * gain, -Ceiling, Ceiling);
        }
    }
}
