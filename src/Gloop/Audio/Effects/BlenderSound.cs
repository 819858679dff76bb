using System.Runtime.CompilerServices;
using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>
/// A friendly mixing machine: a rounded motor hum that spins up, climbs as it works, wobbles as the
/// mixture sloshes, and winds down, with a soft swirl of liquid over it; as long as the machine runs.
/// </summary>
internal static class BlenderSound
{
    private const double Seconds = 4.0;
    private const double MotorHz = 95;
    private const double WobbleHz = 5.5;
    private const int RetuneEvery = 16;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(Seconds);
        var noise = new NoiseSource(808);
        var motor = new HarmonicStack(harmonics: 8, rollOff: 1.2);
        // The low-pass keeps the buzz of the upper harmonics away, which is what makes a real blender harsh.
        var mellow = new StateVariableFilter(900, q: 0.9);
        var swirl = new StateVariableFilter(700, q: 1.5);
        double phase = 0, phaseStep = 0, loudness = 0;
        Span<float> output = clip.Window(0, clip.Length);
        for (int i = 0; i < output.Length; i++)
        {
            // Speed and wobble change slowly, so following them every few samples is as good as every sample.
            if (i % RetuneEvery == 0)
            {
                double t = i / (double)SoundRecipes.SampleRate;
                double speed = Speed(t);
                double wobble = Sine.At(WobbleHz * t);
                mellow.Tune(900 * speed, q: 0.9);
                swirl.Tune(700 * speed * (1 + 0.3 * wobble), q: 1.5);
                phaseStep = MotorHz * speed * (1 + 0.025 * wobble) / SoundRecipes.SampleRate;
                loudness = Curves.Swell(t, Seconds, attack: 0.25, release: 0.35) * (1 + 0.25 * wobble);
            }
            phase += phaseStep;
            mellow.Process(motor.At(phase));
            swirl.Process(noise.NextSigned());
            output[i] += (float)(loudness * (mellow.Low + 0.3 * swirl.Band));
        }
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0.01, fadeOutSeconds: 0.05);
    }

    /// <summary>Motor speed relative to its working speed: spins up, strains higher as it mixes, winds down.</summary>
    private static double Speed(double t)
    {
        double spinUp = 0.55 + 0.45 * Curves.Smoothstep(t / 0.4);
        double working = 1 + 0.35 * Math.Clamp((t - 0.4) / 3.0, 0, 1);
        double windDown = 1 - 0.45 * Curves.Smoothstep((t - (Seconds - 0.4)) / 0.4);
        return spinUp * working * windDown;
    }
}
