using System.Runtime.CompilerServices;
using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>Powder falling: thousands of tiny grain landings over a bed of hiss, swelling and easing with the flow.</summary>
internal static class PowderSound
{
    public static float[] Render(PowderTexture texture)
    {
        var clip = ClipBuffer.OneShot(texture.Seconds);
        var noise = new NoiseSource(texture.Seed);
        AddGrains(clip, noise, texture);
        AddBed(clip, noise, texture);
        clip.Mellow(texture.MellowHz);
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0.01, fadeOutSeconds: 0.05);
    }

    private static void AddGrains(ClipBuffer clip, NoiseSource noise, PowderTexture texture)
    {
        double logLow = Math.Log(texture.GrainLowHz), logHigh = Math.Log(texture.GrainHighHz);
        for (double t = 0; t < texture.Seconds; t += noise.NextInterval(texture.GrainsPerSecond))
        {
            // Grains land only as often as the flow allows, so the texture thins with the stream.
            if (noise.NextUnit() > Flow(t, texture)) continue;
            double size = noise.NextUnit();
            NoiseBurst.Add(clip, noise, ClipBuffer.Samples(t),
                centreHz: Math.Exp(noise.Between(logLow, logHigh)), q: 2,
                amplitude: (float)(size * size * size),
                decaySeconds: texture.GrainDecaySeconds * noise.Between(0.6, 1.4), attackSeconds: 0.0002);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddBed(ClipBuffer clip, NoiseSource noise, PowderTexture texture)
    {
        var hiss = new StateVariableFilter(texture.HissHz, q: 0.8);
        var rumble = new StateVariableFilter(Math.Max(texture.RumbleHz, 1), q: 0.7);
        Span<float> output = clip.Window(0, clip.Length);
        for (int i = 0; i < output.Length; i++)
        {
            float flow = (float)Flow(i / (double)SoundRecipes.SampleRate, texture);
            float white = noise.NextSigned();
            hiss.Process(white);
            rumble.Process(white);
            output[i] += flow * (texture.HissLevel * hiss.Band + texture.RumbleLevel * rumble.Low);
        }
    }

    /// <summary>How hard the powder is falling at <paramref name="t"/>, 0..1: swells in, wavers a little, tails off.</summary>
    private static double Flow(double t, PowderTexture texture)
    {
        double waver = 0.85 + 0.15 * Math.Sin(2 * Math.PI * 2.3 * t) * Math.Sin(2 * Math.PI * 0.9 * t + 1);
        return Curves.Swell(t, texture.Seconds, texture.AttackSeconds, texture.ReleaseSeconds) * waver;
    }
}
