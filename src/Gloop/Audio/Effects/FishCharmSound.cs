using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>A fish charm: three bubbles blipping up one after another, each a little higher.</summary>
internal static class FishCharmSound
{
    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(0.36);
        double[] pitches = [620, 820, 1080];
        for (int i = 0; i < pitches.Length; i++)
            DampedTone.Add(clip, ClipBuffer.Samples(i * 0.075), pitches[i], amplitude: 0.8f - i * 0.12f, decaySeconds: 0.022, attackSeconds: 0.001, rise: 0.6);
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0.001, fadeOutSeconds: 0.05);
    }
}
