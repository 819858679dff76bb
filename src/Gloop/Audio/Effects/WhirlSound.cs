using System.Runtime.CompilerServices;
using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>
/// The hand mixer in the bowl: a small, bright motor whirr over the slosh of goo swirling round, which
/// thickens into a gloopy churn as the layers melt together, then the motor winds down.
/// </summary>
internal static class WhirlSound
{
    private const double Seconds = 4.0;
    private const double MotorHz = 170;
    private const double SwirlHz = 3.2;
    private const int RetuneEvery = 16;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(Seconds);
        var noise = new NoiseSource(1505);
        var motor = new HarmonicStack(harmonics: 10, rollOff: 1.1);
        var mellow = new StateVariableFilter(1400, q: 0.8);
        var slosh = new StateVariableFilter(500, q: 2);
        double phase = 0, phaseStep = 0, loudness = 0, churn = 0;
        Span<float> output = clip.Window(0, clip.Length);
        for (int i = 0; i < output.Length; i++)
        {
            if (i % RetuneEvery == 0)
            {
                double t = i / (double)SoundRecipes.SampleRate;
                double speed = 0.6 + 0.4 * Curves.Smoothstep(t / 0.3) - 0.5 * Curves.Smoothstep((t - 3.5) / 0.45);
                double swirl = Sine.At(SwirlHz * t);
                churn = Math.Clamp(t / 3.0, 0, 1);
                mellow.Tune(1400 * speed, q: 0.8);
                // The swirl's resonance goes round with the beaters, and sinks as the goo thickens.
                slosh.Tune(Curves.Glide(900, 380, churn) * (1 + 0.35 * swirl), q: 2);
                phaseStep = MotorHz * speed * (1 + 0.01 * swirl) / SoundRecipes.SampleRate;
                loudness = Curves.Swell(t, Seconds, attack: 0.15, release: 0.4);
            }
            phase += phaseStep;
            mellow.Process(motor.At(phase));
            slosh.Process(noise.NextSigned());
            output[i] += (float)(loudness * (0.35 * mellow.Low + (0.6 + 0.6 * churn) * slosh.Band));
        }
        AddGloops(clip, noise);
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0.01, fadeOutSeconds: 0.08);
    }

    /// <summary>Bubbles of air folded in by the beaters, bursting more often as the mixture thickens.</summary>
    private static void AddGloops(ClipBuffer clip, NoiseSource noise)
    {
        for (double t = 0.2; t < Seconds - 0.4; t += noise.NextInterval(perSecond: 6 + 10 * t / Seconds))
            DampedTone.Add(clip, ClipBuffer.Samples(t), noise.Between(220, 600), (float)noise.Between(0.15, 0.4),
                decaySeconds: noise.Between(0.012, 0.03), attackSeconds: 0.002, rise: noise.Between(0.4, 0.9));
    }
}
