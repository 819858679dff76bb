namespace Gloop.Audio.Synthesis;

/// <summary>Shaping curves for envelopes and sweeps.</summary>
internal static class Curves
{
    /// <summary>0 below 0, 1 above 1, and an S-curve between, so swells start and settle without a corner.</summary>
    public static double Smoothstep(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    /// <summary>Swell in over <paramref name="attack"/>, hold, and ease out over the last <paramref name="release"/> seconds.</summary>
    public static double Swell(double t, double length, double attack, double release) =>
        Smoothstep(t / attack) * Smoothstep((length - t) / release);

    /// <summary>Moves between two frequencies evenly in pitch rather than in hertz, the way ears hear a glide.</summary>
    public static double Glide(double fromHz, double toHz, double amount) => fromHz * Math.Pow(toHz / fromHz, amount);
}
