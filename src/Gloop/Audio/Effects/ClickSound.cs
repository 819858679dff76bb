using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>A soft wooden tick for buttons: a woody body tone, a brighter ring and a tiny breath of noise.</summary>
internal static class ClickSound
{
    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(0.06);
        var noise = new NoiseSource(101);
        int hit = ClipBuffer.Samples(0.001);
        DampedTone.Add(clip, hit, hz: 820, amplitude: 0.7f, decaySeconds: 0.010, attackSeconds: 0.0003);
        DampedTone.Add(clip, hit, hz: 1850, amplitude: 0.35f, decaySeconds: 0.005, attackSeconds: 0.0003);
        NoiseBurst.Add(clip, noise, hit, centreHz: 3200, q: 1.2, amplitude: 0.5f, decaySeconds: 0.0012, attackSeconds: 0.0002);
        return clip.Finish(peak: 0.6f, fadeInSeconds: 0, fadeOutSeconds: 0.01);
    }
}
