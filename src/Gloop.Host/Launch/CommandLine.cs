using System.Globalization;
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
    public AdSimulation Ads { get; init; } = new();
}

/// <summary>Parses the command line; a bad option gives one line of explanation, never an exception trace.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: Gloop [options]
          --data-dir DIR     keep settings, screenshots and the log in DIR
          --window WxH       open the window at W x H pixels (for example 480x720)
          --scene NAME       start on another scene (for development)
          --frames N         quit after N frames (for benchmarks and tests)
          --ads-fill F       share of simulated ad loads that find a video, 0 to 1 (default 1)
          --ads-latency S    seconds a simulated ad load or start-up takes (default 1)
          --ads-fail WHAT    make the simulated ads fail at init, load or show (a comma list for more)
          --trace            log a line when an item can be taken, a pour starts, a screen's work is done
          --verbose          print the log on the console too (it is always in gloop.log)
          --help             show this help
        """;

    public static bool TryParse(string[] args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                options = options with { Help = true };
                continue;
            }
            if (arg == "--trace")
            {
                options = options with { Trace = true };
                continue;
            }
            if (arg == "--verbose")
            {
                options = options with { Verbose = true };
                continue;
            }
            if (arg is not ("--data-dir" or "--window" or "--scene" or "--frames" or "--ads-fill" or "--ads-latency" or "--ads-fail"))
            {
                error = $"unknown option '{arg}' (try --help)";
                return false;
            }
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"option '{arg}' needs a value (try --help)";
                return false;
            }
            var value = args[++i];
            switch (arg)
            {
                case "--data-dir":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--data-dir wants a folder, not an empty name";
                        return false;
                    }
                    options = options with { DataDir = value };
                    break;
                case "--scene":
                    options = options with { Scene = value };
                    break;
                case "--window":
                    if (!TryParseSize(value, out var w, out var h))
                    {
                        error = $"--window wants WIDTHxHEIGHT between 120 and 8192, like 480x720, not '{value}'";
                        return false;
                    }
                    options = options with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--frames":
                    if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = $"--frames wants a whole number of at least 1, not '{value}'";
                        return false;
                    }
                    options = options with { Frames = n };
                    break;
                case "--ads-fill":
                    if (!TryParseNonNegative(value, out var fill) || fill > 1f)
                    {
                        error = $"--ads-fill wants a share between 0 and 1, like 0.5, not '{value}'";
                        return false;
                    }
                    options.Ads.FillRate = fill;
                    break;
                case "--ads-latency":
                    if (!TryParseNonNegative(value, out var latency) || latency > 60f)
                    {
                        error = $"--ads-latency wants seconds between 0 and 60, like 1.5, not '{value}'";
                        return false;
                    }
                    options.Ads.LatencySeconds = latency;
                    break;
                case "--ads-fail":
                    if (!TryParseFailures(value, out var failures))
                    {
                        error = $"--ads-fail wants init, load or show (or a comma list of them), not '{value}'";
                        return false;
                    }
                    options.Ads.FailAt |= failures;
                    break;
            }
        }
        return true;
    }

    private static bool TryParseNonNegative(string text, out float value) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryParseFailures(string text, out AdFailurePoints failures)
    {
        failures = AdFailurePoints.None;
        foreach (var part in text.Split(','))
        {
            var point = part.Trim().ToLowerInvariant() switch
            {
                "init" => AdFailurePoints.Init,
                "load" => AdFailurePoints.Load,
                "show" => AdFailurePoints.Show,
                _ => AdFailurePoints.None,
            };
            if (point == AdFailurePoints.None) return false;
            failures |= point;
        }
        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 120 and <= 8192 && height is >= 120 and <= 8192;
    }
}
