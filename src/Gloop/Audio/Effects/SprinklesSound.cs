/*
 * Scatters short noise bursts into a one-shot clip, with one seeded noise source drawing timing,
 * loudness, pitch and the bursts themselves, so reordering its draws changes the sound.
 */
using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>Sprinkles shaken out: two shakes of a little rattle, each a flurry of hard bright ticks.</summary>
internal static class SprinklesSound
{
    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(0.34);
        var noise = new NoiseSource(703);
        foreach (double shake in new[] { 0.0, 0.13 })
        {
            for (double t = 0.0; t < 0.08; t += noise.NextInterval(perSecond: 260))
            {
                // Since t stays under 0.08, the fade runs from 1 to just above 0.2, so late ticks
                // stay audible.
                float loudness = (float)((1.0 - t / 0.1) * noise.Between(0.3, 0.7));
                NoiseBurst.Add(clip, noise, ClipBuffer.Samples(shake + t), centreHz: noise.Between(4500, 8000), q: 3.0, amplitude: loudness, decaySeconds: 0.0025, attackSeconds: 0.0002);
            }
        }
        return clip.Finish(peak: 0.65f, fadeInSeconds: 0.001, fadeOutSeconds: 0.04);
    }
}
