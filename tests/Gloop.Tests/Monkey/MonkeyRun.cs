using System.Globalization;

namespace Gloop.Tests.Monkey;

/// <summary>
/// How long the monkey plays and from which seed, taken from the environment so any run can be
/// repeated exactly: <c>GLOOP_MONKEY_SEED</c> (default 1) and <c>GLOOP_MONKEY_EVENTS</c>, the events of
/// the whole run, shared out evenly over its cases.
/// </summary>
public static class MonkeyRun
{
    public const string SeedVariable = "GLOOP_MONKEY_SEED";
    public const string EventsVariable = "GLOOP_MONKEY_EVENTS";

    /// <summary>Short enough for every test run, long enough to reach deep into each screen.</summary>
    public const int DefaultEvents = 150_000;

    public static int Seed => Read(SeedVariable, 1);

    public static int TotalEvents => Read(EventsVariable, DefaultEvents);

    /// <summary>Each case's own seed: the same run seed and case always give the same events, in any process.</summary>
    public static int CaseSeed(string caseName)
    {
        // FNV-1a: string.GetHashCode differs from process to process.
        uint hash = 2166136261u ^ (uint)Seed;
        foreach (char c in caseName) hash = (hash ^ c) * 16777619u;
        return (int)(hash & 0x7FFFFFFF);
    }

    public static string ReplayCommand(string caseName) =>
        $"{SeedVariable}={Seed} {EventsVariable}={TotalEvents} dotnet test Gloop.slnx -c Release --filter \"FullyQualifiedName~MonkeyTests&DisplayName~{caseName}\"";

    private static int Read(string variable, int fallback)
    {
        var text = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= 0
            ? value
            : throw new ArgumentException($"{variable} must be a whole number of at least 0, not '{text}'");
    }
}
