using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Music;

/// <summary>The band apart from the strings: marimba, a round soft bass and a light shaker.</summary>
internal static class Instruments
{
    /// <summary>A wooden bar struck with a soft mallet: a warm fundamental and the bar's bright fourth-harmonic overtone that dies quickly.</summary>
    public static void Marimba(ClipBuffer clip, int start, double hz, float loudness)
    {
        // Higher bars ring for less time, as on the real instrument.
        double ring = 0.3 * Math.Sqrt(523.25 / hz);
        DampedTone.Add(clip, start, hz, loudness, ring, attackSeconds: 0.001);
        DampedTone.Add(clip, start, hz * 4, loudness * 0.2f, ring * 0.12, attackSeconds: 0.001);
    }

    /// <summary>A plucked, rounded bass: its upper harmonics fade first so it thumps softly rather than buzzes.</summary>
    public static void SoftBass(ClipBuffer clip, int start, double hz, float loudness)
    {
        DampedTone.Add(clip, start, hz, loudness, decaySeconds: 0.35, attackSeconds: 0.01);
        DampedTone.Add(clip, start, hz * 2, loudness * 0.35f, decaySeconds: 0.2, attackSeconds: 0.01);
        DampedTone.Add(clip, start, hz * 3, loudness * 0.1f, decaySeconds: 0.12, attackSeconds: 0.01);
    }

    /// <summary>A shake of beads: a soft-edged hiss, high but well below the harsh top of the range.</summary>
    public static void Shaker(ClipBuffer clip, NoiseSource noise, int start, float loudness) =>
        NoiseBurst.Add(clip, noise, start, centreHz: 6500, q: 0.9, loudness, decaySeconds: 0.025, attackSeconds: 0.006);
}
