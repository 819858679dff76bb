/*
 * Runs the built desktop game as a separate process and checks its exit code, its console text
 * and, in one test, its log. A bad flag must end with 2, a broken install or a missing display
 * with 1, and help or a completed run with 0. The flag tests use DesktopProcess.Run, which
 * collects the output and waits by itself. The longer tests start the process, read both streams
 * to their end and only then check the exit code. Those tests work in a temp folder of their own,
 * which a finally block removes even when an assertion fails.
 */
using Xunit;

namespace Gloop.Tests.Window;

[Collection(RunAloneCollection.Name)]
public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "big")]
    [InlineData("--window", "10x10")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", " ")]
    public void A_bad_flag_prints_one_clear_line_and_exits_with_2(params string[] args)
    {
        // The usable folder goes last, after the bad flag. A bare --frames is thus followed by the
        // text "--data-dir", which is no number, and a blank --data-dir must be refused even
        // though a good one comes later.
        var (code, output, error) = DesktopProcess.Run(args.Append("--data-dir").Append(Path.GetTempPath()).ToArray());
        Assert.Equal(2, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("gloop: ", line);
        // Stack trace lines begin with "   at ", so this fails if an exception's trace reaches
        // either stream.
        Assert.DoesNotContain("   at ", error + output);
    }

    [Fact]
    public void Help_lists_every_flag_and_exits_cleanly()
    {
        var (code, output, _) = DesktopProcess.Run("--help");
        Assert.Equal(0, code);
        foreach (var flag in new[] { "--data-dir", "--window", "--scene", "--frames", "--verbose", "--help" }) Assert.Contains(flag, output);
    }

    /// <summary>
    /// The second value is a flat list of pairs, so its length must be even. In the third,
    /// {scenes}, {object} and {xml} stand for text that differs between machines or runs, and the
    /// test below turns them into a path or a pattern.
    /// </summary>
    public static TheoryData<string, string[], string> BrokenInstalls => new()
    {
        // what is broken, the files (below the game's folder) and what to write into each (null: delete it), the line
        {
            "a scene file",
            new[] { "assets/scenes/LoadingScene.json", "{ \"objects\": [ { \"name\": \"X\", \"components\": [ { \"type\": \"Nope\" } ] } ] }" },
            "gloop: LoadingScene.json: X: unknown component 'Nope'"
        },
        {
            "two scene files gone, both named at once",
            new[] { "assets/scenes/LoadingScene.json", null!, "assets/scenes/ShapeScene.json", null! },
            "gloop: LoadingScene.json, ShapeScene.json: missing from {scenes}"
        },
        {
            "a drawing of the first screen that is not XML",
            new[] { "assets/art/menu/background.svg", "not a drawing" },
            "gloop: Main_Menue.json: Background: {object}: art file 'menu/background.svg' is broken: Data at the root level is invalid. Line 1, position 1."
        },
        {
            "a drawing of a later screen cut off halfway",
            new[] { "assets/art/shape/tray.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><g><path d=\"M0 0" },
            "gloop: ShapeScene.json: {object}: {object}: art file 'shape/tray.svg' is broken: {xml}"
        },
        {
            "a drawing only code shows, broken",
            new[] { "assets/art/ads/hero.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><g>" },
            "gloop: art file 'ads/hero.svg' is broken: {xml}"
        },
        {
            "the fingertip gone",
            new[] { "assets/art/common/fingertip.svg", null! },
            "gloop: missing art file 'common/fingertip.svg'"
        },
        {
            "a drawing of a later screen gone",
            new[] { "assets/art/shape/tray.svg", null! },
            "gloop: ShapeScene.json: {object}: {object}: missing art file 'shape/tray.svg'"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenInstalls))]
    public async Task A_broken_install_stops_the_game_at_start_with_one_line_naming_the_file(string what, string[] changes, string expected)
    {
        // A copy of the built game with the damage done.
        var exe = DesktopProcess.Executable;
        var copy = Directory.CreateTempSubdirectory("gloop-broken-").FullName;
        try
        {
            // The damage goes into a copy because the build output is shared with the other tests
            // that start the game.
            CopyTree(Path.GetDirectoryName(exe)!, copy);
            // Steps over path and content together: with four entries, i is 0 and then 2, so two
            // files are changed in one run.
            for (int i = 0; i < changes.Length; i += 2)
            {
                var file = Path.Combine(copy, changes[i]);
                if (changes[i + 1] == null) File.Delete(file);
                else File.WriteAllText(file, changes[i + 1]);
            }
            // DesktopProcess.Start always launches the real build, so the copied assembly is
            // started directly. Its data folder lies inside the copy and is deleted with it.
            var start = new System.Diagnostics.ProcessStartInfo("dotnet", new[] { Path.Combine(copy, Path.GetFileName(exe)), "--data-dir", Path.Combine(copy, "data") })
            { RedirectStandardError = true, RedirectStandardOutput = true };
            // Later screens are checked while the first one runs, so the game needs a window, seen or not.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) start.Environment["SDL_VIDEODRIVER"] = "offscreen";
            using var p = System.Diagnostics.Process.Start(start)!;
            // Reading of standard output begins before standard error is awaited; otherwise a full
            // output pipe could block the game and neither stream would end.
            var output = p.StandardOutput.ReadToEndAsync();
            var err = await p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the game did not stop: " + what);
            Assert.Equal(1, p.ExitCode);
            // The window system may add its own complaints on a headless machine; ours is one line.
            var ours = Assert.Single(err.Split('\n'), l => l.StartsWith("gloop: ", StringComparison.Ordinal)).Trim();
            // The {scenes} path goes in before escaping, so its dots and slashes match literally.
            // Regex.Escape turns "{" into "\{" but leaves "}" alone, which is why the later
            // replacements look for "\{object}" and "\{xml}". An {object} then matches one or more
            // characters other than a colon, so it cannot run on into the next field of the
            // message, while {xml} accepts any text on the line.
            var pattern = "^" + System.Text.RegularExpressions.Regex.Escape(expected.Replace("{scenes}", Path.Combine(copy, "assets", "scenes")))
                .Replace("\\{object}", "[^:]+").Replace("\\{xml}", ".+") + "$";
            Assert.Matches(pattern, ours);
            Assert.DoesNotContain("   at ", err + await output);
            Assert.DoesNotContain("details in", ours);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public async Task A_player_at_a_terminal_sees_one_line_saying_where_the_log_is_and_the_log_keeps_the_rest()
    {
        var data = Directory.CreateTempSubdirectory("gloop-quiet-").FullName;
        try
        {
            // Offscreen without a display, so the test runs anywhere; this machine has no sound card, so
            // the sound library's probe would complain on the terminal if it could.
            var env = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "offscreen" } : null;
            // With --frames 20 the game ends by itself, so exit code 0 can be expected without a
            // kill. A null env leaves the inherited variables as they are.
            using var p = DesktopProcess.Start(new[] { "--data-dir", data, "--frames", "20" }, env);
            var output = p.StandardOutput.ReadToEndAsync();
            var err = await p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(30_000), "the game did not stop after its frames");
            Assert.Equal(0, p.ExitCode);
            var log = Path.Combine(data, "gloop.log");
            // The whole of standard output must be this one line; any other text printed there
            // fails the comparison.
            Assert.Equal($"gloop: the log is in {log}", (await output).Trim());
            Assert.Equal("", err.Trim());
            // The log is read after the process has exited, so nothing is still being written to
            // it. The scene must match a complete line, while the first-frame line is compared by
            // its start only.
            var lines = File.ReadAllLines(log);
            Assert.Contains("Scene: Main_Menue", lines);
            Assert.Contains(lines, l => l.StartsWith("First frame drawn", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task Without_a_display_the_game_says_so_in_one_line_and_stops()
    {
        var data = Directory.CreateTempSubdirectory("gloop-nodisplay-").FullName;
        try
        {
            // These override what the child would inherit, so a desktop session or a video driver
            // set on the test machine does not decide the result.
            var env = new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "", ["SDL_VIDEODRIVER"] = "" };
            using var p = DesktopProcess.Start(new[] { "--data-dir", data, "--frames", "600" }, env);
            var output = p.StandardOutput.ReadToEndAsync();
            var err = await p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(30_000), "the game ran on without a display");
            Assert.Equal(1, p.ExitCode);
            Assert.Equal("gloop: there is no display to open the window on (DISPLAY is not set)", err.Trim());
            Assert.Equal("", await output);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Copies a folder with its subfolders. The target must already exist and hold none of the same
    /// files, since File.Copy without the overwrite flag throws on an existing one.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them. A file at from/assets/a.svg
        // has the relative path assets/a.svg and lands at to/assets/a.svg.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
