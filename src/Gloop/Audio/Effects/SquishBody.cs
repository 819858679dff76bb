using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>
/// The wet body under a sound that should feel like slime: a short squeeze of lumpy noise through a
/// soft, falling resonance, sparked with a few grains of crackle. Laid under a bright pop or a charm's
/// tone, it turns a chime into something that landed in goo.
/// </summary>
internal static class SquishBody
{
    public static void Add(ClipBuffer clip, NoiseSource noise, double atSeconds, double seconds, double hz, float level)
    {
        int start = ClipBuffer.Samples(atSeconds);
        var output = clip.Window(start, Math.Min(ClipBuffer.Samples(seconds), clip.Length - start));
        var resonance = new StateVariableFilter(hz, q: 2.5);
        var lump = new OnePoleLowPass(40);
        var thick = new OnePoleLowPass(2500);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SoundRecipes.SampleRate;
            if (i % 16 == 0) resonance.Tune(hz * (1.3 - 0.5 * t / seconds), q: 2.5);
            float white = noise.NextSigned();
            // A fast swell and a long soft fall, with a slow random flutter so it sounds lumpy, not hissed.
            double shape = Math.Min(1, t / 0.003) * Math.Exp(-4 * t / seconds);
            float lumpy = 0.5f + 10f * Math.Abs(lump.Process(white));
            resonance.Process(white);
            output[i] += (float)(level * shape) * (lumpy * (resonance.Band + 0.6f * thick.Process(white)));
        }
        // Crackle where the goo tears, thinning out as the squeeze dies away.
        for (double t = 0.002; t < seconds; t += noise.NextInterval(400))
            NoiseBurst.Add(clip, noise, start + ClipBuffer.Samples(t), centreHz: Curves.Glide(1500, 9000, noise.NextUnit()), q: noise.Between(2, 4),
                amplitude: level * 0.8f * (float)Math.Exp(-3 * t / seconds), decaySeconds: noise.Between(0.0006, 0.002), attackSeconds: 0.0002);
    }
}
