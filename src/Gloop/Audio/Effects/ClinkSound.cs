using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>A jar set down on the table: a bright glassy strike whose partials are out of tune with each other, as glass's are, over a soft knock.</summary>
internal static class ClinkSound
{
    // Ratios of a small glass's modes: inharmonic, which is what tells glass from a bell or a bar.
    private static readonly (double Ratio, float Loudness, double Decay)[] Partials =
        [(1.0, 0.5f, 0.09), (2.32, 0.35f, 0.06), (4.25, 0.25f, 0.035), (6.63, 0.15f, 0.02)];

    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(0.35);
        var noise = new NoiseSource(1303);
        int hit = ClipBuffer.Samples(0.002);
        foreach (var (ratio, loudness, decay) in Partials)
        {
            DampedTone.Add(clip, hit, hz: 1850 * ratio, amplitude: loudness, decaySeconds: decay, attackSeconds: 0.0004);
            // A twin a few hertz off makes the ring shimmer like real glass.
            DampedTone.Add(clip, hit, hz: 1850 * ratio + 4, amplitude: loudness * 0.4f, decaySeconds: decay, attackSeconds: 0.0004);
        }
        DampedTone.Add(clip, hit, hz: 240, amplitude: 0.4f, decaySeconds: 0.012, attackSeconds: 0.001);
        NoiseBurst.Add(clip, noise, hit, centreHz: 4500, q: 1, amplitude: 0.35f, decaySeconds: 0.0015, attackSeconds: 0.0002);
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0.001, fadeOutSeconds: 0.1);
    }
}
