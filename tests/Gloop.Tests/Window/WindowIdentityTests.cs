/*
 * Opens the game in a test display and compares what the X server holds for its window with the
 * files shipped under release. The window id found by title feeds two xprop queries: the class is
 * checked against the desktop entry, and the icon's own width picks the PNG that Rgba decodes for
 * a pixel by pixel comparison.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>How a Linux desktop recognises the running game: by its window class and its icon.</summary>
public class WindowIdentityTests
{
    private readonly ITestOutputHelper _out;

    public WindowIdentityTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void The_window_names_the_menu_entrys_class_and_shows_the_games_icon()
    {
        // On CI a missing xprop fails the test, since a skip there would hide that nothing was
        // checked; elsewhere it only skips.
        if (!File.Exists("/usr/bin/xprop") && XDisplay.IsCi) Assert.Fail("the window identity test needs xprop (x11-utils), which CI must install");
        Skip.IfNot(File.Exists("/usr/bin/xprop"), "the window identity test needs xprop (apt-get install x11-utils)");
        using var game = GameWindow.Open(_out, "480x720");
        var id = game.Display.Run("xdotool", "search", "--name", "^Gloop$").Split('\n')[0].Trim();

        var entry = File.ReadAllLines(Path.Combine(DesktopProcess.RepoRoot, "release", "linux", "gloop.desktop"));
        var startupClass = entry.Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        // WM_CLASS = "instance", "class": docks match the class.
        var wmClass = game.Display.Run("xprop", "-id", id, "-notype", "WM_CLASS");
        Assert.EndsWith($", \"{startupClass}\"", wmClass.Trim());

        // 32c prints the values as unsigned decimals and $0+ lists them all with commas, so
        // cutting at the first space leaves only numbers.
        var icon = game.Display.Run("xprop", "-id", id, "-notype", "-f", "_NET_WM_ICON", "32c", " $0+", "_NET_WM_ICON");
        var values = icon[(icon.IndexOf(' ', StringComparison.Ordinal) + 1)..].Split(',', StringSplitOptions.TrimEntries)
            .Select(v => uint.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        // Width and height come first, then one value a pixel: 48x48 needs 2 + 2304 values.
        var (width, height) = ((int)values[0], (int)values[1]);
        Assert.True(values.Length >= 2 + width * height, $"_NET_WM_ICON holds {values.Length} values for a {width}x{height} icon");
        var drawn = Rgba(Path.Combine(DesktopProcess.RepoRoot, "release", "icons", $"gloop-{width}.png"));
        int unlike = 0;
        for (int i = 0; i < width * height; i++)
        {
            var argb = values[2 + i];
            // Reordered to match the PNG's RGBA bytes: 0xFF102030 becomes 16, 32, 48, 255.
            var shown = new[] { (argb >> 16) & 255, (argb >> 8) & 255, argb & 255, argb >> 24 };
            if (Enumerable.Range(0, 4).Any(c => Math.Abs((int)shown[c] - drawn[i * 4 + c]) > 8)) unlike++;
        }
        _out.WriteLine($"{width}x{height} icon, {unlike} pixels unlike the drawing");
        // The division is whole: at 48x48 the limit is 23, so 22 unlike pixels pass.
        Assert.True(unlike < width * height / 100, $"{unlike} of the {width}x{height} icon's pixels differ from gloop-{width}.png");
    }

    /// <summary>The PNG's pixels as straight RGBA bytes, decoded by ImageMagick.</summary>
    private static byte[] Rgba(string png)
    {
        Assert.True(File.Exists(png), $"the window's icon has no drawing of its size ({png})");
        var start = new ProcessStartInfo("convert") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { png, "-depth", "8", "rgba:-" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        using var bytes = new MemoryStream();
        // Drained before the wait, because convert would block on a full pipe and never exit.
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        return bytes.ToArray();
    }
}
