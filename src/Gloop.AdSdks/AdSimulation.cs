namespace Gloop.AdSdks;

/// <summary>Where the simulated ad networks fail on purpose, so that every path of a game's ad code can be seen.</summary>
[Flags]
public enum AdFailurePoints
{
    None = 0,
    Init = 1,
    Load = 2,
    Show = 4,
}

/// <summary>
/// How the simulated ad networks behave. There is no ad network on the desktop, so both are simulated
/// and nothing goes to the network; the host fills these from its command line, tests set them directly.
/// The networks read them at each operation, so a change takes effect at the next one.
/// </summary>
public sealed class AdSimulation
{
    /// <summary>The share of loads, 0 to 1, that find a video.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>How long an initialisation or a load takes before its report; a report never comes sooner than the next frame.</summary>
    public float LatencySeconds { get; set; } = 1f;

    public AdFailurePoints FailAt { get; set; } = AdFailurePoints.None;

    /// <summary>How long a demo video runs before its reward is earned.</summary>
    public float VideoSeconds { get; set; } = 5f;

    public bool Fails(AdFailurePoints point) => (FailAt & point) != 0;
}
