using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>A plastic lid pressed shut: a hollow, low thock as it seats, and a small snap as it catches.</summary>
internal static class LidCloseSound
{
    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(0.3);
        var noise = new NoiseSource(1404);
        int seat = ClipBuffer.Samples(0.005);
        DampedTone.Add(clip, seat, hz: 180, amplitude: 0.8f, decaySeconds: 0.03, attackSeconds: 0.001, rise: -0.1);
        DampedTone.Add(clip, seat, hz: 430, amplitude: 0.45f, decaySeconds: 0.018, attackSeconds: 0.001);
        NoiseBurst.Add(clip, noise, seat, centreHz: 900, q: 1.2, amplitude: 0.6f, decaySeconds: 0.006);
        int snap = ClipBuffer.Samples(0.06);
        NoiseBurst.Add(clip, noise, snap, centreHz: 3400, q: 2.5, amplitude: 0.45f, decaySeconds: 0.0025);
        DampedTone.Add(clip, snap, hz: 1500, amplitude: 0.25f, decaySeconds: 0.008);
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0.002, fadeOutSeconds: 0.05);
    }
}
