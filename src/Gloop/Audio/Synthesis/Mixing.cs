using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gloop.Audio.Synthesis;

/// <summary>Adds one run of samples into another, several at a time, since copying notes about is the tune's busiest work.</summary>
internal static class Mixing
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddScaled(Span<float> target, ReadOnlySpan<float> source, float gain)
    {
        int count = Math.Min(target.Length, source.Length);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var targetVectors = MemoryMarshal.Cast<float, Vector<float>>(target[..count]);
            var sourceVectors = MemoryMarshal.Cast<float, Vector<float>>(source[..count]);
            for (int v = 0; v < targetVectors.Length; v++) targetVectors[v] += sourceVectors[v] * gain;
            i = targetVectors.Length * Vector<float>.Count;
        }
        for (; i < count; i++) target[i] += source[i] * gain;
    }
}
