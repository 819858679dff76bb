using System.Runtime.CompilerServices;
using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Stretch;

/// <summary>
/// The crackle of slime pulling apart: tiny clicks of band-passed noise, each a millisecond or two long,
/// scattered at random across 2-8 kHz. How many arrive a second is what makes it sound dense or sparse.
/// A fixed set of grains is reused, so playing costs no allocation; the sounding ones are kept at the
/// front of the set, so a sample costs only as much as the grains it actually holds.
/// </summary>
internal sealed class CrackleGrains
{
    private const int MaxGrains = 32;
    private const double LowHz = 2000, HighHz = 8000;
    private const float Inaudible = 3e-4f;

    private readonly StateVariableFilter[] _filters = new StateVariableFilter[MaxGrains];
    private readonly float[] _levels = new float[MaxGrains];
    private readonly float[] _falls = new float[MaxGrains];
    private readonly NoiseSource _noise;
    private double _untilNext;
    private int _sounding;

    public CrackleGrains(NoiseSource noise)
    {
        _noise = noise;
        for (int i = 0; i < MaxGrains; i++) _filters[i] = new StateVariableFilter(LowHz, q: 3);
    }

    /// <summary>Starts a grain now, at a random pitch and length, with the given loudness.</summary>
    public void Spark(float loudness)
    {
        int slot = _sounding < MaxGrains ? _sounding++ : Quietest();
        double hz = Curves.Glide(LowHz, HighHz, _noise.NextUnit());
        _filters[slot].Tune(hz, q: _noise.Between(2, 5));
        _levels[slot] = loudness * (float)_noise.Between(0.3, 1);
        _falls[slot] = (float)Math.Exp(-1.0 / (_noise.Between(0.0006, 0.0025) * SoundRecipes.SampleRate));
    }

    /// <summary>Adds the next samples of every sounding grain, sparking new ones at <paramref name="perSecond"/> on average.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddTo(Span<float> block, double perSecond, float loudness)
    {
        double secondsPerSample = 1.0 / SoundRecipes.SampleRate;
        for (int i = 0; i < block.Length; i++)
        {
            _untilNext -= secondsPerSample;
            if (_untilNext <= 0)
            {
                Spark(loudness);
                _untilNext = _noise.NextInterval(Math.Max(perSecond, 1));
            }
            float sum = 0;
            // One noise sample feeds every grain: each hears it through its own narrow band, so they stay distinct.
            float white = _noise.NextSigned();
            for (int g = 0; g < _sounding; g++)
            {
                var filter = _filters[g];
                filter.Process(white);
                sum += _levels[g] * filter.Band;
                _levels[g] *= _falls[g];
                if (_levels[g] < Inaudible) Silence(g--);
            }
            block[i] += sum;
        }
    }

    /// <summary>Moves the last sounding grain into a finished one's place.</summary>
    private void Silence(int grain)
    {
        int last = --_sounding;
        (_filters[grain], _filters[last]) = (_filters[last], _filters[grain]);
        _levels[grain] = _levels[last];
        _falls[grain] = _falls[last];
        _levels[last] = 0f;
    }

    private int Quietest()
    {
        int quietest = 0;
        for (int g = 1; g < MaxGrains; g++)
            if (_levels[g] < _levels[quietest]) quietest = g;
        return quietest;
    }
}
