/*
 * Checks the parser in two ways: whole option objects are compared with expected ones, and two
 * separate parses are shown not to affect each other through their ad settings.
 */
using Gloop.AdSdks;
using Gloop.Host.Launch;

namespace Gloop.Tests.Host;

public class CommandLineParseTests
{
    /// <summary>
    /// Each row pairs the arguments with the options they should give. An expected object names
    /// only what its line sets, leaving the rest at their defaults, which the empty line checks by
    /// itself.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> GoodLines => new()
    {
        { [], new LaunchOptions() },
        { ["--window", "480X720", "--frames", "3", "--trace"], new LaunchOptions { WindowWidth = 480, WindowHeight = 720, Frames = 3, Trace = true } },
        { ["-h", "--verbose", "--data-dir", "/tmp/d", "--scene", "MixtureScene"], new LaunchOptions { Help = true, Verbose = true, DataDir = "/tmp/d", Scene = "MixtureScene" } },
        // Failure points add up over repeats; the other ad settings take the last value.
        { ["--ads-fail", "init", "--ads-fail", "show,load", "--ads-fill", "0.25", "--ads-latency", "0", "--ads-fill", "0.5"],
          new LaunchOptions { Ads = new AdOptions { FailAt = AdFailurePoints.Init | AdFailurePoints.Load | AdFailurePoints.Show, FillRate = 0.5f, LatencySeconds = 0f } } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void A_good_line_gives_exactly_its_options(string[] args, LaunchOptions expected)
    {
        // The parser's error is the assertion's message, so a refused line reports its reason.
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        Assert.Equal(expected, options);
    }

    [Fact]
    public void Parsed_options_share_nothing_so_one_run_never_changes_another()
    {
        Assert.True(CommandLine.TryParse(["--ads-fill", "0"], out var first, out _));
        Assert.True(CommandLine.TryParse([], out var second, out _));
        // Writing 0.75 to the simulation must leave the 0 it was made from and the other parse's
        // default of 1 untouched. The last assertion requires a new object from every call.
        var simulation = first.Ads.Simulation();
        simulation.FillRate = 0.75f;
        Assert.Equal(0f, first.Ads.FillRate);
        Assert.Equal(1f, second.Ads.FillRate);
        Assert.NotSame(simulation, first.Ads.Simulation());
    }
}
