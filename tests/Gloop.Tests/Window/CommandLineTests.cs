using Xunit;

namespace Gloop.Tests.Window;

[Collection(WindowCollection.Name)]
public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "big")]
    [InlineData("--window", "10x10")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames")]
    [InlineData("--scene", "Nowhere")]
    public void A_bad_flag_prints_one_clear_line_and_exits_with_2(params string[] args)
    {
        var (code, output, error) = DesktopProcess.Run(args.Append("--data-dir").Append(Path.GetTempPath()).ToArray());
        Assert.Equal(2, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("gloop: ", line);
        Assert.DoesNotContain("   at ", error + output);
    }

    [Fact]
    public void Help_lists_every_flag_and_exits_cleanly()
    {
        var (code, output, _) = DesktopProcess.Run("--help");
        Assert.Equal(0, code);
        foreach (var flag in new[] { "--data-dir", "--window", "--scene", "--frames", "--help" }) Assert.Contains(flag, output);
    }

    [Fact]
    public void A_broken_scene_file_stops_the_game_with_one_line_naming_it()
    {
        // A copy of the built game with one scene file broken.
        var exe = DesktopProcess.Executable;
        var copy = Directory.CreateTempSubdirectory("gloop-broken-").FullName;
        try
        {
            CopyTree(Path.GetDirectoryName(exe)!, copy);
            File.WriteAllText(Path.Combine(copy, "assets", "scenes", "LoadingScene.json"), "{ \"objects\": [ { \"name\": \"X\", \"components\": [ { \"type\": \"Nope\" } ] } ] }");
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", new[] { Path.Combine(copy, Path.GetFileName(exe)), "--data-dir", copy })
            { RedirectStandardError = true, RedirectStandardOutput = true })!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.Equal(1, p.ExitCode);
            // The window system may add its own complaints on a headless machine; ours is one line.
            var ours = Assert.Single(err.Split('\n'), l => l.StartsWith("gloop: ", StringComparison.Ordinal));
            Assert.Equal("gloop: LoadingScene.json: X: unknown component 'Nope'", ours.Trim());
            Assert.DoesNotContain("   at ", err);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
