using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>A flower charm: a soft squish as it sinks in, then a gentle plucked rising chord, like a little harp opening.</summary>
internal static class FlowerCharmSound
{
    private static readonly double[] Chord = [783.99, 987.77, 1174.66];

    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(0.7);
        SquishBody.Add(clip, new NoiseSource(314), 0.0, 0.65, hz: 560, level: 1.6f);
        for (int i = 0; i < Chord.Length; i++)
        {
            int start = ClipBuffer.Samples(i * 0.06);
            DampedTone.Add(clip, start, Chord[i], 0.5f, decaySeconds: 0.18, attackSeconds: 0.002);
            DampedTone.Add(clip, start, Chord[i] * 2, 0.18f, decaySeconds: 0.07, attackSeconds: 0.002);
            DampedTone.Add(clip, start, Chord[i] * 3, 0.08f, decaySeconds: 0.03, attackSeconds: 0.001);
        }
        return clip.Finish(peak: 0.65f, fadeInSeconds: 0.002, fadeOutSeconds: 0.2);
    }
}
