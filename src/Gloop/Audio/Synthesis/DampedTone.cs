using System.Runtime.CompilerServices;

namespace Gloop.Audio.Synthesis;

/// <summary>
/// A sine that dies away exponentially: a bell or bar partial when its pitch holds, a bubble when its pitch
/// rises (a bubble's ring climbs as it shrinks towards the surface, which is what makes it sound wet).
/// </summary>
internal static class DampedTone
{
    private const double DecaysUntilInaudible = 6;

    /// <param name="rise">Fraction the pitch climbs during each <paramref name="decaySeconds"/>; 0 for a steady tone.</param>
    public static void Add(ClipBuffer clip, int start, double hz, float amplitude, double decaySeconds,
        double attackSeconds = 0.0005, double rise = 0)
    {
        int attack = Math.Max(1, ClipBuffer.Samples(attackSeconds));
        Span<float> output = clip.Window(start, attack + ClipBuffer.Samples(decaySeconds * DecaysUntilInaudible));
        double fall = Math.Exp(-1.0 / (decaySeconds * SoundRecipes.SampleRate));
        if (rise == 0) AddSteady(output, attack, hz, amplitude, fall);
        else AddRising(output, attack, hz, amplitude, fall, hz * rise / (decaySeconds * SoundRecipes.SampleRate));
    }

    /// <summary>A steady damped sine is a two-pole resonator ringing, which costs two multiplies a sample instead of a table lookup.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddSteady(Span<float> output, int attack, double hz, float amplitude, double fall)
    {
        double step = 2 * Math.PI * hz / SoundRecipes.SampleRate;
        double feedback = 2 * fall * Math.Cos(step), damping = fall * fall;
        double previous = 0, current = amplitude * Math.Sin(step);
        for (int i = 1; i < output.Length; i++)
        {
            float ramp = i < attack ? (float)i / attack : 1f;
            output[i] += ramp * (float)current;
            double next = feedback * current - damping * previous;
            previous = current;
            current = next;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddRising(Span<float> output, int attack, double hz, float amplitude, double fall, double climbPerSample)
    {
        double secondsPerSample = 1.0 / SoundRecipes.SampleRate;
        double level = amplitude, phase = 0, frequency = hz;
        for (int i = 1; i < output.Length; i++)
        {
            phase += frequency * secondsPerSample;
            float ramp = i < attack ? (float)i / attack : 1f;
            output[i] += ramp * (float)(level * Sine.At(phase));
            level *= fall;
            frequency += climbPerSample;
        }
    }
}
