namespace Gloop.Audio.Effects;

/// <summary>How a squelch's pitch travels between its two ends over the sound.</summary>
internal enum SquelchContour
{
    /// <summary>Straight from one end to the other, like a single long stretch.</summary>
    Sweep,
    /// <summary>Out to the far end and back, like pulling slime and letting it spring back.</summary>
    ThereAndBack,
    /// <summary>Back and forth one and a half times, like kneading.</summary>
    Wave,
}

/// <summary>One squelch: its length, the path its pitch takes, how fast it wobbles and how bubbly it is.</summary>
internal sealed record SquelchShape(
    uint Seed,
    double Seconds,
    SquelchContour Contour,
    double FormantFromHz,
    double FormantToHz,
    double ToneFromHz,
    double ToneToHz,
    double WobbleHz,
    double BubblesPerSecond)
{
    /// <summary>Eight squelches that differ in pitch, direction and length, so many fingers at once sound varied.</summary>
    public static IReadOnlyList<SquelchShape> Variety { get; } =
    [
        new(Seed: 901, Seconds: 0.70, SquelchContour.Sweep, 350, 900, 160, 300, WobbleHz: 7, BubblesPerSecond: 80),
        new(Seed: 902, Seconds: 0.85, SquelchContour.Sweep, 1100, 380, 380, 190, WobbleHz: 5, BubblesPerSecond: 70),
        new(Seed: 903, Seconds: 0.60, SquelchContour.ThereAndBack, 420, 1300, 240, 480, WobbleHz: 9, BubblesPerSecond: 100),
        new(Seed: 904, Seconds: 1.00, SquelchContour.ThereAndBack, 900, 300, 300, 140, WobbleHz: 4, BubblesPerSecond: 60),
        new(Seed: 905, Seconds: 0.75, SquelchContour.Sweep, 550, 1700, 300, 650, WobbleHz: 11, BubblesPerSecond: 110),
        new(Seed: 906, Seconds: 0.90, SquelchContour.ThereAndBack, 260, 700, 110, 210, WobbleHz: 6, BubblesPerSecond: 54),
        new(Seed: 907, Seconds: 0.65, SquelchContour.Sweep, 1600, 650, 560, 360, WobbleHz: 8, BubblesPerSecond: 90),
        new(Seed: 908, Seconds: 0.95, SquelchContour.Wave, 380, 1000, 190, 320, WobbleHz: 3, BubblesPerSecond: 70),
    ];

    /// <summary>How far along from the "from" end to the "to" end the pitch is, 0..1, at fraction <paramref name="u"/> of the sound.</summary>
    public double Travel(double u) => Contour switch
    {
        SquelchContour.Sweep => Math.Pow(u, 0.7),
        SquelchContour.ThereAndBack => Math.Sin(Math.PI * u),
        _ => 0.5 - 0.5 * Math.Cos(3 * Math.PI * u),
    };
}
