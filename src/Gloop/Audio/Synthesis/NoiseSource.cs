using System.Runtime.CompilerServices;

namespace Gloop.Audio.Synthesis;

/// <summary>Seeded xorshift noise, so a recipe sounds exactly the same every time it is rendered.</summary>
internal sealed class NoiseSource(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double NextUnit()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / (double)(1 << 24);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextSigned() => (float)(NextUnit() * 2.0 - 1.0);

    public double Between(double low, double high) => low + (high - low) * NextUnit();

    /// <summary>Waiting time until the next of a stream of events arriving <paramref name="perSecond"/> on average.</summary>
    public double NextInterval(double perSecond) => -Math.Log(1.0 - NextUnit()) / perSecond;
}
