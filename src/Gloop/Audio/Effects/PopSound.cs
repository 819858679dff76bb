using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>A bubble bursting: one round rising "bloop" with a smaller bubble chasing it.</summary>
internal static class PopSound
{
    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(0.12);
        var noise = new NoiseSource(202);
        int burst = ClipBuffer.Samples(0.003);
        DampedTone.Add(clip, burst, hz: 420, amplitude: 1f, decaySeconds: 0.026, attackSeconds: 0.001, rise: 0.45);
        NoiseBurst.Add(clip, noise, burst, centreHz: 1400, q: 1.5, amplitude: 0.25f, decaySeconds: 0.002);
        DampedTone.Add(clip, ClipBuffer.Samples(0.035), hz: 760, amplitude: 0.3f, decaySeconds: 0.014, attackSeconds: 0.001, rise: 0.5);
        return clip.Finish(peak: 0.75f, fadeInSeconds: 0.001, fadeOutSeconds: 0.02);
    }
}
