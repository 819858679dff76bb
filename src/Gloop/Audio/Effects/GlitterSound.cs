using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>Glitter landing on slime: a soft hush of falling flecks with a shower of tiny high pings over it.</summary>
internal static class GlitterSound
{
    private static readonly double[] Pings = [3136.0, 3520.0, 3951.1, 4186.0, 4698.6, 5274.0];

    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(0.5);
        var noise = new NoiseSource(701);
        NoiseBurst.Add(clip, noise, 0, centreHz: 6500, q: 0.8, amplitude: 0.25f, decaySeconds: 0.06, attackSeconds: 0.02);
        for (double t = 0.0; t < 0.32; t += noise.NextInterval(perSecond: 60))
        {
            double hz = Pings[(int)(noise.NextUnit() * Pings.Length)];
            float loudness = (float)((1.0 - t / 0.4) * noise.Between(0.12, 0.3));
            DampedTone.Add(clip, ClipBuffer.Samples(t), hz, loudness, decaySeconds: noise.Between(0.03, 0.07), attackSeconds: 0.002);
        }
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0.002, fadeOutSeconds: 0.1);
    }
}
