using System.Runtime.CompilerServices;

namespace Gloop.Audio.Synthesis;

/// <summary>
/// A resonant filter giving low, band and high outputs at once. This trapezoidal form stays stable when
/// its frequency is swept every sample, which the gooey and whooshing sounds rely on.
/// </summary>
internal sealed class StateVariableFilter
{
    private double _damping, _a1, _a2, _a3;
    private double _state1, _state2;

    public StateVariableFilter(double hz, double q) => Tune(hz, q);

    public float Low { get; private set; }
    /// <summary>Band-pass output, scaled to a gain of one at the centre so changing Q doesn't change the level there.</summary>
    public float Band { get; private set; }
    public float High { get; private set; }

    public void Tune(double hz, double q)
    {
        double nyquistSafe = Math.Min(hz, SoundRecipes.SampleRate * 0.45);
        double g = Math.Tan(Math.PI * nyquistSafe / SoundRecipes.SampleRate);
        _damping = 1.0 / q;
        _a1 = 1.0 / (1.0 + g * (g + _damping));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Process(float input)
    {
        double v3 = input - _state2;
        double v1 = _a1 * _state1 + _a2 * v3;
        double v2 = _state2 + _a2 * _state1 + _a3 * v3;
        _state1 = 2 * v1 - _state1;
        _state2 = 2 * v2 - _state2;
        Low = (float)v2;
        Band = (float)(_damping * v1);
        High = (float)(input - _damping * v1 - v2);
    }
}
