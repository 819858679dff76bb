namespace Gloop.Audio.Effects;

/// <summary>What a falling powder sounds like: how many grains land, how bright and crisp they are, and the hiss and rumble under them.</summary>
internal sealed record PowderTexture(
    uint Seed,
    double Seconds,
    double AttackSeconds,
    double ReleaseSeconds,
    double GrainsPerSecond,
    double GrainLowHz,
    double GrainHighHz,
    double GrainDecaySeconds,
    double HissHz,
    float HissLevel,
    double RumbleHz,
    float RumbleLevel,
    double MellowHz)
{
    /// <summary>Fine powder sprinkled from a height: sparse, bright, crisp grains over a light hiss.</summary>
    public static PowderTexture Fine { get; } = new(
        Seed: 505, Seconds: 1.5, AttackSeconds: 0.15, ReleaseSeconds: 0.55,
        GrainsPerSecond: 320, GrainLowHz: 2500, GrainHighHz: 7500, GrainDecaySeconds: 0.0015,
        HissHz: 5500, HissLevel: 0.12f, RumbleHz: 0, RumbleLevel: 0f, MellowHz: 9000);

    /// <summary>A heavier powder poured in a lump: dense, lower, duller grains with a soft rumble where it lands.</summary>
    public static PowderTexture Heavy { get; } = new(
        Seed: 606, Seconds: 1.5, AttackSeconds: 0.06, ReleaseSeconds: 0.45,
        GrainsPerSecond: 650, GrainLowHz: 700, GrainHighHz: 3000, GrainDecaySeconds: 0.003,
        HissHz: 1800, HissLevel: 0.3f, RumbleHz: 320, RumbleLevel: 0.35f, MellowHz: 5000);
}
