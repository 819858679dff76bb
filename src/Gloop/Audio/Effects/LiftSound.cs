using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>Picking something up: a soft, short breath of air rising in pitch, and a tiny wooden tap of the fingers taking hold.</summary>
internal static class LiftSound
{
    private const double Seconds = 0.22;

    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(Seconds);
        var noise = new NoiseSource(1101);
        NoiseSweep.Add(clip, noise, q: 1.2, hz: u => Curves.Glide(500, 2600, u),
            level: u => 0.5 * Curves.Swell(u * Seconds, Seconds, attack: 0.05, release: 0.14));
        DampedTone.Add(clip, ClipBuffer.Samples(0.004), hz: 620, amplitude: 0.25f, decaySeconds: 0.012, attackSeconds: 0.001, rise: 0.25);
        NoiseBurst.Add(clip, noise, ClipBuffer.Samples(0.004), centreHz: 2400, q: 1.5, amplitude: 0.2f, decaySeconds: 0.002);
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0.003, fadeOutSeconds: 0.04);
    }
}
