using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>
/// Something new set free: a bubble bursting (one round rising "bloop" with a smaller bubble chasing it)
/// out of wet goo (a squish under it), that scatters a quick spray of bright twinkles.
/// </summary>
internal static class PopSound
{
    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(0.6);
        var noise = new NoiseSource(202);
        int burst = ClipBuffer.Samples(0.003);
        DampedTone.Add(clip, burst, hz: 420, amplitude: 1f, decaySeconds: 0.026, attackSeconds: 0.001, rise: 0.45);
        NoiseBurst.Add(clip, noise, burst, centreHz: 1400, q: 1.5, amplitude: 0.25f, decaySeconds: 0.002);
        SquishBody.Add(clip, noise, 0.0, 0.5, hz: 520, level: 0.8f);
        DampedTone.Add(clip, ClipBuffer.Samples(0.035), hz: 760, amplitude: 0.3f, decaySeconds: 0.014, attackSeconds: 0.001, rise: 0.5);
        // Twinkles climbing a major chord, each a little later and softer than the last.
        double[] twinkles = [1568.0, 2093.0, 2637.0, 3136.0, 4186.0];
        for (int i = 0; i < twinkles.Length; i++)
            DampedTone.Add(clip, ClipBuffer.Samples(0.05 + 0.035 * i + noise.Between(0, 0.01)), twinkles[i],
                amplitude: 0.28f - 0.03f * i, decaySeconds: 0.07, attackSeconds: 0.002);
        return clip.Finish(peak: 0.75f, fadeInSeconds: 0.001, fadeOutSeconds: 0.15);
    }
}
