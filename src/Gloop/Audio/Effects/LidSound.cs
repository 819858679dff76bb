using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>A plastic cap popping off, then wobbling to rest with a few quick, fading rattles.</summary>
internal static class LidSound
{
    // Each rattle comes sooner and softer than the last, like a cap settling on a table.
    private static readonly (double Seconds, float Loudness)[] Rattles =
        [(0.115, 0.45f), (0.185, 0.36f), (0.240, 0.28f), (0.280, 0.21f), (0.308, 0.15f), (0.327, 0.10f)];

    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(0.4);
        var noise = new NoiseSource(303);
        int release = ClipBuffer.Samples(0.008);
        NoiseBurst.Add(clip, noise, release, centreHz: 2600, q: 2.5, amplitude: 0.8f, decaySeconds: 0.003);
        DampedTone.Add(clip, release, hz: 260, amplitude: 0.5f, decaySeconds: 0.014, attackSeconds: 0.001);
        DampedTone.Add(clip, release + ClipBuffer.Samples(0.002), hz: 680, amplitude: 0.75f, decaySeconds: 0.016, rise: 0.3);
        foreach (var (seconds, loudness) in Rattles)
        {
            int tap = ClipBuffer.Samples(seconds);
            NoiseBurst.Add(clip, noise, tap, centreHz: 3300, q: 3, amplitude: loudness, decaySeconds: 0.002);
            DampedTone.Add(clip, tap, hz: 1750, amplitude: loudness * 0.5f, decaySeconds: 0.006);
        }
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0.002, fadeOutSeconds: 0.03);
    }
}
