using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>
/// The reward twinkle: a quick rising major arpeggio of chimes, each doubled a few hertz apart so it
/// shimmers, over a spray of tiny high pings that thin out as the stars fade.
/// </summary>
internal static class SparkleSound
{
    private const double Seconds = 1.2;

    // C major climbing two octaves: unmistakably "you did it".
    private static readonly double[] Arpeggio = [1046.5, 1318.5, 1568.0, 2093.0, 2637.0];
    private static readonly double[] ShimmerNotes = [2093.0, 2349.3, 2637.0, 3136.0, 3520.0, 4186.0];

    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(Seconds);
        var noise = new NoiseSource(404);
        for (int note = 0; note < Arpeggio.Length; note++)
        {
            int start = ClipBuffer.Samples(0.01 + note * 0.07);
            float loudness = 0.6f + 0.1f * note;
            AddChime(clip, start, Arpeggio[note], loudness, decaySeconds: 0.32);
        }
        AddShimmer(clip, noise);
        return clip.Finish(peak: 0.8f, fadeInSeconds: 0.002, fadeOutSeconds: 0.25);
    }

    private static void AddChime(ClipBuffer clip, int start, double hz, float loudness, double decaySeconds)
    {
        const double BeatHz = 3.5;
        DampedTone.Add(clip, start, hz, loudness * 0.5f, decaySeconds, attackSeconds: 0.002);
        DampedTone.Add(clip, start, hz + BeatHz, loudness * 0.35f, decaySeconds, attackSeconds: 0.002);
        // Glockenspiel-like overtone that fades fast, giving each note its bright strike.
        DampedTone.Add(clip, start, hz * 2.76, loudness * 0.18f, decaySeconds * 0.25, attackSeconds: 0.001);
    }

    private static void AddShimmer(ClipBuffer clip, NoiseSource noise)
    {
        const double ShimmerEnd = 1.0;
        for (double t = 0.05; t < ShimmerEnd; t += noise.NextInterval(perSecond: 45))
        {
            double fading = 1.0 - t / ShimmerEnd;
            double hz = ShimmerNotes[(int)(noise.NextUnit() * ShimmerNotes.Length)];
            float loudness = (float)(fading * noise.Between(0.08, 0.22));
            DampedTone.Add(clip, ClipBuffer.Samples(t), hz, loudness, decaySeconds: noise.Between(0.05, 0.12), attackSeconds: 0.003);
        }
    }
}
