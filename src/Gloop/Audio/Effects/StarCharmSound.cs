using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>A star charm pressed into the slime: a squish, then a bright two-note glockenspiel "ting-ting", the second a fifth above.</summary>
internal static class StarCharmSound
{
    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(0.6);
        SquishBody.Add(clip, new NoiseSource(311), 0.0, 0.55, hz: 650, level: 1.6f);
        Ting(clip, 0.0, 1318.5, 0.8f);
        Ting(clip, 0.09, 1975.5, 0.7f);
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0.001, fadeOutSeconds: 0.15);
    }

    private static void Ting(ClipBuffer clip, double at, double hz, float loudness)
    {
        int start = ClipBuffer.Samples(at);
        DampedTone.Add(clip, start, hz, loudness * 0.6f, decaySeconds: 0.16, attackSeconds: 0.001);
        // Like a metal bar's overtones, 2.76 and 5.4 are not whole multiples; their shorter decays
        // leave the fundamental ringing alone.
        DampedTone.Add(clip, start, hz * 2.76, loudness * 0.25f, decaySeconds: 0.04, attackSeconds: 0.001);
        DampedTone.Add(clip, start, hz * 5.4, loudness * 0.1f, decaySeconds: 0.015, attackSeconds: 0.0005);
    }
}
