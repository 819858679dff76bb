/*
 * A two-second pour is mixed by adding three layers to one clip: a continuous stream of filtered
 * noise, randomly timed bubbles and slower glugs. The layers draw in turn from one shared noise
 * source, so reordering the calls, or changing how many values a layer takes, alters the random
 * values of the layers after it. Mellow and Finish come last so that they act on the whole mix.
 */
using System.Runtime.CompilerServices;
using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>
/// Liquid poured into a cup: a splashy stream whose pitch climbs as the cup fills, little bubbles
/// fizzing in it, and big round glugs as air gulps back into the bottle.
/// </summary>
internal static class PourSound
{
    private const double Seconds = 2.0;
    private const double Attack = 0.08;
    private const double Release = 0.4;

    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(Seconds);
        var noise = new NoiseSource(707);
        AddStream(clip, noise);
        AddBubbles(clip, noise);
        AddGlugs(clip, noise);
        clip.Mellow(6000);
        return clip.Finish(peak: 0.75f, fadeInSeconds: 0.01, fadeOutSeconds: 0.05);
    }

    private static double Fill(double t) => t / Seconds;

    private static double Flow(double t) => Curves.Swell(t, Seconds, Attack, Release);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddStream(ClipBuffer clip, NoiseSource noise)
    {
        const int RetuneEvery = 32;
        var splash = new StateVariableFilter(650, q: 2);
        var body = new OnePoleLowPass(450);
        Span<float> output = clip.Window(0, clip.Length);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SoundRecipes.SampleRate;
            // Index 0 passes this test, so the filter is tuned before its first sample, then again
            // every 32 samples.
            if (i % RetuneEvery == 0)
                splash.Tune(Curves.Glide(650, 1150, Fill(t)) * (1 + 0.12 * Math.Sin(2 * Math.PI * 5.3 * t)), q: 2);
            float white = noise.NextSigned();
            splash.Process(white);
            output[i] += (float)Flow(t) * (0.35f * splash.Band + 0.25f * body.Process(white));
        }
    }

    private static void AddBubbles(ClipBuffer clip, NoiseSource noise)
    {
        for (double t = 0.03; t < Seconds; t += noise.NextInterval(perSecond: 32))
        {
            double flow = Flow(t);
            // Flow serves as the chance of keeping a bubble, so bubbles thin out as the stream
            // swells in and tails off.
            if (noise.NextUnit() > flow) continue;
            // Fill raises the random pitch by up to half: at t = 1.0 the factor is 1.25.
            double hz = Curves.Glide(380, 1300, noise.NextUnit()) * (1 + 0.5 * Fill(t));
            DampedTone.Add(clip, ClipBuffer.Samples(t), hz, (float)(flow * noise.Between(0.12, 0.4)),
                decaySeconds: noise.Between(0.006, 0.015), attackSeconds: 0.001, rise: noise.Between(0.3, 0.8));
        }
    }

    private static void AddGlugs(ClipBuffer clip, NoiseSource noise)
    {
        // Glugs start only before 1.6 s, leaving the release to the stream and bubbles.
        for (double t = 0.15; t < Seconds - Release; t += noise.Between(0.22, 0.34))
        {
            double hz = noise.Between(170, 240) * (1 + 0.3 * Fill(t));
            DampedTone.Add(clip, ClipBuffer.Samples(t), hz, (float)noise.Between(0.6, 0.85),
                decaySeconds: 0.035, attackSeconds: 0.003, rise: 0.9);
        }
    }
}
