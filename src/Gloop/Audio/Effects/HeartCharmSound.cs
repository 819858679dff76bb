/*
 * Mixes two overlapping pairs of squish and low tone into one buffer, the second pair topped by
 * higher rising tones, then shapes the sum in Finish.
 */
using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>A heart charm: two soft, squelchy heartbeat thumps with a warm rising "boop" over the second.</summary>
internal static class HeartCharmSound
{
    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(0.45);
        var noise = new NoiseSource(312);
        SquishBody.Add(clip, noise, 0.0, 0.16, hz: 360, level: 1.2f);
        // Begins 0.04 s before the first squish ends and runs to 0.42 s, inside the 0.45 s clip.
        SquishBody.Add(clip, noise, 0.12, 0.3, hz: 320, level: 1.3f);
        DampedTone.Add(clip, 0, hz: 150, amplitude: 0.7f, decaySeconds: 0.03, attackSeconds: 0.003, rise: 0.2);
        // Must equal the second squish's 0.12 start, or its tones drift off the thump.
        int second = ClipBuffer.Samples(0.12);
        DampedTone.Add(clip, second, hz: 130, amplitude: 0.8f, decaySeconds: 0.035, attackSeconds: 0.003, rise: 0.2);
        DampedTone.Add(clip, second, hz: 523.3, amplitude: 0.45f, decaySeconds: 0.09, attackSeconds: 0.01, rise: 0.12);
        // An octave above the boop with the same rise, so both climb in tune.
        DampedTone.Add(clip, second, hz: 1046.5, amplitude: 0.12f, decaySeconds: 0.05, attackSeconds: 0.01, rise: 0.12);
        return clip.Finish(peak: 0.75f, fadeInSeconds: 0.002, fadeOutSeconds: 0.1);
    }
}
