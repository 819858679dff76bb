/*
 * Mixes band-passed noise into a clip under a linear attack and exponential decay, drawing one
 * value from the caller's noise source per sample written.
 */
using System.Runtime.CompilerServices;

namespace Gloop.Audio.Synthesis;

/// <summary>A short puff of band-limited noise: a tick, a grain landing, a shaker hit.</summary>
internal static class NoiseBurst
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(ClipBuffer clip, NoiseSource noise, int start, double centreHz, double q,
        float amplitude, double decaySeconds, double attackSeconds = 0.0005)
    {
        // After six decay times the level is e^-6, about 0.25% of its peak, so the window ends
        // there.
        const double DecaysUntilInaudible = 6;
        var filter = new StateVariableFilter(centreHz, q);
        int attack = Math.Max(1, ClipBuffer.Samples(attackSeconds));
        Span<float> output = clip.Window(start, attack + ClipBuffer.Samples(decaySeconds * DecaysUntilInaudible));
        double fall = Math.Exp(-1.0 / (decaySeconds * SoundRecipes.SampleRate));
        double level = amplitude;
        for (int i = 0; i < output.Length; i++)
        {
            filter.Process(noise.NextSigned());
            float ramp = i < attack ? (float)i / attack : 1f;
            output[i] += (float)(level * ramp) * filter.Band;
            // Decay waits for the ramp to finish, so sample number attack gets the full amplitude.
            if (i >= attack) level *= fall;
        }
    }
}
