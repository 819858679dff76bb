using Gloop.AdSdks;

namespace Gloop.Host.Launch;

/// <summary>The options a player or a test passes on the command line.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public string? Scene { get; init; }
    public long? Frames { get; init; }
    public bool Help { get; init; }

    /// <summary>Log a line at each change of the game's state that a driver of the window waits for.</summary>
    public bool Trace { get; init; }

    /// <summary>Every log line on the console too, not only in the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>How the simulated ad networks behave.</summary>
    public AdOptions Ads { get; init; } = new();
}

/// <summary>The simulated ad networks' settings as the command line gave them.</summary>
public sealed record AdOptions
{
    public float FillRate { get; init; } = 1f;
    public float LatencySeconds { get; init; } = 1f;
    public AdFailurePoints FailAt { get; init; } = AdFailurePoints.None;

    /// <summary>The live settings the networks read at each operation, starting from these.</summary>
    public AdSimulation Simulation() => new() { FillRate = FillRate, LatencySeconds = LatencySeconds, FailAt = FailAt };
}
