using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>A fish charm: three wet bubbles blipping up out of the goo one after another, each a little higher.</summary>
internal static class FishCharmSound
{
    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(0.36);
        var noise = new NoiseSource(313);
        double[] pitches = [620, 820, 1080];
        for (int i = 0; i < pitches.Length; i++)
        {
            SquishBody.Add(clip, noise, i * 0.075, 0.15, hz: pitches[i] * 0.7, level: 0.5f);
            DampedTone.Add(clip, ClipBuffer.Samples(i * 0.075), pitches[i], amplitude: 0.8f - i * 0.12f, decaySeconds: 0.022, attackSeconds: 0.001, rise: 0.6);
        }
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0.001, fadeOutSeconds: 0.05);
    }
}
