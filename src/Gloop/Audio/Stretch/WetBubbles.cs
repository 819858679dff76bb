using System.Runtime.CompilerServices;
using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Stretch;

/// <summary>
/// Little air pockets bursting in the goo: short sines whose pitch climbs as they die away, the sound
/// that makes a squish wet. A fixed set is reused, so nothing is allocated while it plays.
/// </summary>
internal sealed class WetBubbles
{
    private const int MaxBubbles = 8;

    private readonly double[] _phases = new double[MaxBubbles];
    private readonly double[] _steps = new double[MaxBubbles];
    private readonly double[] _climbs = new double[MaxBubbles];
    private readonly float[] _levels = new float[MaxBubbles];
    private readonly float[] _falls = new float[MaxBubbles];
    private readonly NoiseSource _noise;

    public WetBubbles(NoiseSource noise) => _noise = noise;

    /// <summary>A bubble at about <paramref name="hz"/>, ringing for around <paramref name="decaySeconds"/>.</summary>
    public void Burst(double hz, float loudness, double decaySeconds, double rise)
    {
        int slot = 0;
        for (int b = 1; b < MaxBubbles; b++)
            if (_levels[b] < _levels[slot]) slot = b;
        _phases[slot] = 0;
        _steps[slot] = hz / SoundRecipes.SampleRate;
        // The pitch rises by the fraction `rise` every decay time, as a shrinking bubble's does.
        _climbs[slot] = _steps[slot] * rise / (decaySeconds * SoundRecipes.SampleRate);
        _levels[slot] = loudness;
        _falls[slot] = (float)Math.Exp(-1.0 / (decaySeconds * SoundRecipes.SampleRate));
    }

    /// <summary>A bubble of random size within the given range.</summary>
    public void BurstSomewhere(double lowHz, double highHz, float loudness) =>
        Burst(Curves.Glide(lowHz, highHz, _noise.NextUnit()), loudness * (float)_noise.Between(0.4, 1),
            _noise.Between(0.006, 0.018), _noise.Between(0.3, 0.9));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddTo(Span<float> block)
    {
        for (int b = 0; b < MaxBubbles; b++)
        {
            if (_levels[b] < 1e-4f) continue;
            double phase = _phases[b], step = _steps[b], climb = _climbs[b];
            float level = _levels[b], fall = _falls[b];
            for (int i = 0; i < block.Length && level >= 1e-4f; i++)
            {
                phase += step;
                step += climb;
                block[i] += level * Sine.At(phase);
                level *= fall;
            }
            _phases[b] = phase;
            _steps[b] = step;
            _levels[b] = level < 1e-4f ? 0f : level;
        }
    }
}
