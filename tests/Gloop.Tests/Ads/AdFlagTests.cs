/*
 * Runs the desktop program with ad flags and checks its exit code and printed text, for refused
 * values and for the help.
 */
using Gloop.Tests.Window;

namespace Gloop.Tests.Ads;

public class AdFlagTests
{
    /// <summary>
    /// NaN compares false with both bounds, so a plain "below 0 or above 60" test would let it
    /// through; "init,,show" fails on its empty middle entry alone.
    /// </summary>
    [Theory]
    [InlineData("--ads-fill", "1.5", "--ads-fill wants a share between 0 and 1")]
    [InlineData("--ads-fill", "-0.2", "--ads-fill wants a share between 0 and 1")]
    [InlineData("--ads-fill", "half", "--ads-fill wants a share between 0 and 1")]
    [InlineData("--ads-latency", "-1", "--ads-latency wants seconds between 0 and 60")]
    [InlineData("--ads-latency", "NaN", "--ads-latency wants seconds between 0 and 60")]
    [InlineData("--ads-fail", "never", "--ads-fail wants init, load or show")]
    [InlineData("--ads-fail", "init,,show", "--ads-fail wants init, load or show")]
    public void A_bad_ad_setting_prints_one_clear_line_and_exits_with_2(string flag, string value, string expected)
    {
        var (code, output, error) = DesktopProcess.Run(flag, value, "--data-dir", Path.GetTempPath());
        Assert.Equal(2, code);
        // Dropping empty entries discards the piece after the final newline, so Single counts only
        // real lines.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("gloop: " + expected, line);
        // .NET stack trace frames begin this way, so a crash dump in either stream fails the test.
        Assert.DoesNotContain("   at ", error + output);
    }

    [Fact]
    public void Help_lists_the_ad_settings()
    {
        var (code, output, _) = DesktopProcess.Run("--help", "--ads-fill", "0", "--ads-fail", "init,show");
        Assert.Equal(0, code);
        foreach (var flag in new[] { "--ads-fill", "--ads-latency", "--ads-fail" }) Assert.Contains(flag, output);
    }
}
