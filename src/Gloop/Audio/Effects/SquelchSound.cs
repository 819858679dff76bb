using System.Runtime.CompilerServices;
using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>
/// Slime squeezed under a finger: a wet, lumpy body of noise bent through a gooey, vowel-like
/// resonance, a little of a rounded voice inside it, a stream of bubbles popping, and a dense crackle
/// of tiny grains across 2-8 kHz where the goo tears and sticks. That crackle is what makes slime
/// sound wet and not like a muffled buzz. It opens on the smack of the finger meeting the goo, so the
/// touch is answered within a few milliseconds, not once the squeeze has swelled.
/// </summary>
internal static class SquelchSound
{
    private const int RetuneEvery = 16;

    public static float[] Render(SquelchShape shape)
    {
        var clip = ClipBuffer.OneShot(shape.Seconds);
        var noise = new NoiseSource(shape.Seed);
        AddGoo(clip, noise, shape);
        AddBubbles(clip, noise, shape);
        AddCrackle(clip, noise, shape);
        AddContact(clip, noise, shape);
        return clip.Finish(peak: 0.75f, fadeInSeconds: 0.001, fadeOutSeconds: 0.04);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddGoo(ClipBuffer clip, NoiseSource noise, SquelchShape shape)
    {
        var voice = new HarmonicStack(harmonics: 6, rollOff: 1.0);
        var resonance = new StateVariableFilter(shape.FormantFromHz, q: 4);
        var thick = new OnePoleLowPass(1500);
        var gurgle = new OnePoleLowPass(25);
        double phase = 0, phaseStep = 0, loudness = 0;
        Span<float> output = clip.Window(0, clip.Length);
        for (int i = 0; i < output.Length; i++)
        {
            // The pitch path changes slowly, so following it every few samples is as good as every sample.
            if (i % RetuneEvery == 0)
            {
                double t = i / (double)SoundRecipes.SampleRate;
                double travel = shape.Travel(t / shape.Seconds);
                double wobble = Sine.At(shape.WobbleHz * t);
                resonance.Tune(Curves.Glide(shape.FormantFromHz, shape.FormantToHz, travel) * (1 + 0.1 * wobble), q: 4);
                phaseStep = Curves.Glide(shape.ToneFromHz, shape.ToneToHz, travel) * (1 + 0.03 * wobble) / SoundRecipes.SampleRate;
                loudness = Loudness(t, shape) * (1 + 0.3 * wobble);
            }
            phase += phaseStep;
            float white = noise.NextSigned();
            // A slow random flutter on the voice keeps it lumpy and wet instead of a clean buzz.
            float lumpy = 0.6f + 12f * gurgle.Process(white);
            resonance.Process(0.12f * lumpy * voice.At(phase) + 2.2f * lumpy * thick.Process(white));
            output[i] += (float)loudness * (resonance.Band + 0.15f * lumpy * white * resonance.Band);
        }
    }

    private static void AddBubbles(ClipBuffer clip, NoiseSource noise, SquelchShape shape)
    {
        for (double t = 0.02; t < shape.Seconds; t += noise.NextInterval(shape.BubblesPerSecond))
        {
            double loudness = Loudness(t, shape);
            if (noise.NextUnit() > loudness) continue;
            double pitch = Curves.Glide(shape.FormantFromHz, shape.FormantToHz, shape.Travel(t / shape.Seconds));
            DampedTone.Add(clip, ClipBuffer.Samples(t), pitch * noise.Between(0.8, 1.6),
                (float)(loudness * noise.Between(0.2, 0.5)),
                decaySeconds: noise.Between(0.008, 0.02), attackSeconds: 0.001, rise: noise.Between(0.2, 0.4));
        }
    }

    /// <summary>The finger landing: a wet slap of noise and one fat bubble, right at the start.</summary>
    private static void AddContact(ClipBuffer clip, NoiseSource noise, SquelchShape shape)
    {
        int at = ClipBuffer.Samples(0.001);
        NoiseBurst.Add(clip, noise, at, centreHz: shape.FormantFromHz * 1.5, q: 1.2, amplitude: 0.9f, decaySeconds: 0.006, attackSeconds: 0.0005);
        DampedTone.Add(clip, at, shape.FormantFromHz * noise.Between(0.9, 1.2), amplitude: 0.45f, decaySeconds: 0.018, attackSeconds: 0.001, rise: 0.5);
    }

    /// <summary>Grains of crackle, densest where the squelch is loudest.</summary>
    private static void AddCrackle(ClipBuffer clip, NoiseSource noise, SquelchShape shape)
    {
        for (double t = 0.01; t < shape.Seconds; t += noise.NextInterval(shape.BubblesPerSecond * 10))
        {
            double loudness = Loudness(t, shape);
            if (noise.NextUnit() > loudness) continue;
            NoiseBurst.Add(clip, noise, ClipBuffer.Samples(t), centreHz: Curves.Glide(2000, 8000, noise.NextUnit()), q: noise.Between(2, 5),
                amplitude: (float)(loudness * noise.Between(0.4, 1.3)), decaySeconds: noise.Between(0.0006, 0.0022), attackSeconds: 0.0002);
        }
    }

    private static double Loudness(double t, SquelchShape shape) =>
        Curves.Swell(t, shape.Seconds, attack: 0.008, release: shape.Seconds * 0.3);
}
