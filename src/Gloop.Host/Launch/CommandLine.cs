/*
 * Walks the arguments from left to right, looks each one up in a single table of options, and lets
 * the matching row return a changed copy of the options record. The usage text is built from the
 * same table, so a new row is both parsed and listed. A repeated option replaces its earlier
 * value, except --ads-fail, whose failure points add up. Parsing ends at the first bad argument,
 * and nothing is kept between calls.
 */
using System.Globalization;
using Gloop.AdSdks;

namespace Gloop.Host.Launch;

/// <summary>
/// Parses the command line; a bad option gives one line of explanation, never an exception trace.
/// Each option is one row: its name, what its value looks like, its help line, and how it changes the
/// options, or the line that explains a value it refuses.
/// </summary>
public static class CommandLine
{
    /// <param name="Apply">The options with this one applied, or null when the value is refused.</param>
    /// <param name="Refusal">The line that explains a refused value.</param>
    private sealed record Option(string Name, string? Value, string Help, Func<LaunchOptions, string, LaunchOptions?> Apply, Func<string, string>? Refusal = null);

    /// <summary>
    /// Must stay above Usage: static initialisers run in textual order, and Usage reads this table.
    /// A row whose Apply can return null needs a Refusal. A null Value marks a flag, which takes no
    /// further argument and is handed an empty string.
    /// </summary>
    private static readonly Option[] Options =
    [
        new("--data-dir", "DIR", "keep settings, screenshots and the log in DIR",
            (o, v) => string.IsNullOrWhiteSpace(v) ? null : o with { DataDir = v },
            _ => "--data-dir wants a folder, not an empty name"),
        new("--window", "WxH", "open the window at W x H pixels (for example 480x720)",
            (o, v) => TryParseSize(v, out int w, out int h) ? o with { WindowWidth = w, WindowHeight = h } : null,
            v => $"--window wants WIDTHxHEIGHT between 120 and 8192, like 480x720, not '{v}'"),
        new("--scene", "NAME", "start on another scene (for development)",
            (o, v) => o with { Scene = v }),
        new("--frames", "N", "quit after N frames (for benchmarks and tests)",
            (o, v) => long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n >= 1 ? o with { Frames = n } : null,
            v => $"--frames wants a whole number of at least 1, not '{v}'"),
        new("--ads-fill", "F", "share of simulated ad loads that find a video, 0 to 1 (default 1)",
            (o, v) => TryParseNonNegative(v, out float fill) && fill <= 1f ? o with { Ads = o.Ads with { FillRate = fill } } : null,
            v => $"--ads-fill wants a share between 0 and 1, like 0.5, not '{v}'"),
        new("--ads-latency", "S", "seconds a simulated ad load or start-up takes (default 1)",
            (o, v) => TryParseNonNegative(v, out float latency) && latency <= 60f ? o with { Ads = o.Ads with { LatencySeconds = latency } } : null,
            v => $"--ads-latency wants seconds between 0 and 60, like 1.5, not '{v}'"),
        new("--ads-fail", "WHAT", "make the simulated ads fail at init, load or show (a comma list for more)",
            (o, v) => TryParseFailures(v, out var failures) ? o with { Ads = o.Ads with { FailAt = o.Ads.FailAt | failures } } : null,
            v => $"--ads-fail wants init, load or show (or a comma list of them), not '{v}'"),
        new("--trace", null, "log a line when an item can be taken, a pour starts, a screen's work is done",
            (o, _) => o with { Trace = true }),
        new("--verbose", null, "print the log on the console too (it is always in gloop.log)",
            (o, _) => o with { Verbose = true }),
        new("--help", null, "show this help",
            (o, _) => o with { Help = true }),
    ];

    /// <summary>
    /// Name and value are padded to 19 characters, so "--ads-latency S", at 15, gets four spaces
    /// before its help; a pair of 19 or more would run into its help text.
    /// </summary>
    public static string Usage { get; } = "Usage: Gloop [options]\n" + string.Join("\n",
        Options.Select(o => "  " + (o.Value == null ? o.Name : o.Name + " " + o.Value).PadRight(19) + o.Help));

    /// <summary>
    /// On false, error holds the line to show and options keeps whatever the earlier arguments set.
    /// --help only sets a flag, so a bad argument after it still fails.
    /// </summary>
    public static bool TryParse(string[] args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i] == "-h" ? "--help" : args[i];
            // The match is exact and case-sensitive: "--frames=5" is an unknown option.
            var option = Array.Find(Options, o => o.Name == arg);
            if (option == null)
            {
                error = $"unknown option '{args[i]}' (try --help)";
                return false;
            }
            string value = "";
            if (option.Value != null)
            {
                // "--data-dir --trace" is reported as a missing value instead of naming a folder
                // "--trace". A single dash passes, so "--frames -5" gets the row's own refusal.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"option '{arg}' needs a value (try --help)";
                    return false;
                }
                // Steps past the value, or the loop would read it as an option next.
                value = args[++i];
            }
            if (option.Apply(options, value) is not { } applied)
            {
                error = option.Refusal!(value);
                return false;
            }
            options = applied;
        }
        return true;
    }

    /// <summary>
    /// The style admits no sign, exponent or spaces, so "-1" and "1e3" fail, as does "0,5" in any
    /// culture. The finite check stops "NaN" and numbers too large for a float.
    /// </summary>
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
            // None doubles as the mark of an unknown word, so an empty part, as in "init,,load",
            // refuses the whole list.
            if (point == AdFailurePoints.None) return false;
            failures |= point;
        }
        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        // Set first because a failed check below skips the parsing that would assign them.
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 120 and <= 8192 && height is >= 120 and <= 8192;
    }
}
