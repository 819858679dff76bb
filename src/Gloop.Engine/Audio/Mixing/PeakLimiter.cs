namespace Gloop.Engine.Audio.Mixing;

/// <summary>
/// Keeps the whole mix under a ceiling however many voices pile up. It looks a little ahead, so the
/// gain is already down when a peak arrives (no hard clip), and lets the gain back up slowly, so the
/// limiting is heard as a gentle duck rather than as distortion. Below the ceiling it does nothing.
/// </summary>
internal sealed class PeakLimiter
{
    public const float Ceiling = 0.85f; // about -1.4 dBFS, leaving room for rounding to 16 bits
    private const int Lookahead = 48;
    private const float ReleaseSeconds = 0.12f;

    private readonly float[] _delay = new float[Lookahead];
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

    public void Process(Span<float> block)
    {
        for (int i = 0; i < block.Length; i++)
        {
            float input = block[i];
            float magnitude = MathF.Abs(input);
            _need[_needAt] = magnitude > Ceiling ? Ceiling / magnitude : 1f;
            _needAt = (_needAt + 1) % _need.Length;

            // The lowest gain any sample still in the look-ahead needs, released slowly once they pass...
            float lowest = 1f;
            foreach (float need in _need) lowest = MathF.Min(lowest, need);
            _held = lowest < _held ? lowest : _held + (lowest - _held) * _release;

            // ...then averaged over the look-ahead, so the gain ramps down before a peak instead of stepping.
            _smoothingSum += _held - _smoothing[_smoothingAt];
            _smoothing[_smoothingAt] = _held;
            _smoothingAt = (_smoothingAt + 1) % Lookahead;

            float delayed = _delay[_delayAt];
            _delay[_delayAt] = input;
            _delayAt = (_delayAt + 1) % Lookahead;
            block[i] = Math.Clamp(delayed * (float)(_smoothingSum / Lookahead), -Ceiling, Ceiling);
        }
    }
}
