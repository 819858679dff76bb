using System.Runtime.CompilerServices;

namespace Gloop.Audio.Synthesis;

/// <summary>A buzzy tone built from its first few harmonics, each quieter than the last, with no aliasing.</summary>
internal sealed class HarmonicStack
{
    private readonly float[] _weights;

    /// <param name="rollOff">How steeply the harmonics fade: harmonic k sits at 1 / k^rollOff.</param>
    public HarmonicStack(int harmonics, double rollOff)
    {
        _weights = new float[harmonics];
        for (int k = 1; k <= harmonics; k++) _weights[k - 1] = (float)Math.Pow(k, -rollOff);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(double phase)
    {
        // Each harmonic follows from the two below it (sin kx = 2 cos x sin (k-1)x - sin (k-2)x), so one tone costs two lookups however many harmonics it has.
        float twiceCosine = 2 * Sine.At(phase + 0.25);
        float below = 0, current = Sine.At(phase), sum = 0;
        for (int k = 0; k < _weights.Length; k++)
        {
            sum += _weights[k] * current;
            float next = twiceCosine * current - below;
            below = current;
            current = next;
        }
        return sum;
    }
}
