using System.Runtime.CompilerServices;

namespace Gloop.Audio.Synthesis;

/// <summary>A gentle 6 dB/octave roll-off, used to take the edge off bright noise so nothing sounds harsh.</summary>
internal sealed class OnePoleLowPass(double hz)
{
    private readonly float _coefficient = (float)(1.0 - Math.Exp(-2 * Math.PI * hz / SoundRecipes.SampleRate));
    private float _state;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float input) => _state += _coefficient * (input - _state);
}
