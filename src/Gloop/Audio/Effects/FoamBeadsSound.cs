using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>Foam beads pressed into slime: a quick run of small crunchy pops, each a snap of noise with a tiny wet bubble.</summary>
internal static class FoamBeadsSound
{
    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(0.32);
        var noise = new NoiseSource(702);
        double t = 0.0;
        for (int bead = 0; bead < 7; bead++)
        {
            int at = ClipBuffer.Samples(t);
            float loudness = (float)(1.0 - bead * 0.09);
            NoiseBurst.Add(clip, noise, at, centreHz: noise.Between(2200, 4200), q: 2.0, amplitude: 0.9f * loudness, decaySeconds: 0.004);
            DampedTone.Add(clip, at, hz: noise.Between(700, 1100), amplitude: 0.35f * loudness, decaySeconds: 0.012, attackSeconds: 0.001, rise: 0.35);
            t += noise.Between(0.022, 0.04);
        }
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0.001, fadeOutSeconds: 0.05);
    }
}
