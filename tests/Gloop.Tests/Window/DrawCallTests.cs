using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>
/// Each screen's art is packed into shared atlas pages, so a whole frame goes to the GPU in very few
/// draws; one sprite that slips out of the atlas (its own texture, a batch restarted) shows here. The
/// opaque background is written unblended in a draw of its own, so a screen's sprites are the second.
/// </summary>
public class DrawCallTests
{
    private readonly ITestOutputHelper _out;

    public DrawCallTests(ITestOutputHelper output) => _out = output;

    [SkippableTheory]
    [InlineData("Main_Menue", 2)]
    [InlineData("SelectionScene", 2)]
    [InlineData("MixtureScene", 2)]
    [InlineData("MachineScene", 2)]
    [InlineData("ShapeScene", 2)]
    [InlineData("Selection_Mode", 2)]
    [InlineData("Selection_Ball", 2)]
    [InlineData("Slime_ball_play", 2)]
    [InlineData("LoadingScene", 2)]
    // The slime is a mesh between the sprites behind it and those in front, drawn in two passes (its
    // outline, then itself): four after the background.
    [InlineData("PlayingScene", 5)]
    // With 200 slimes kept, so the jars' pictures share the pages too.
    [InlineData("Slime_Shelf", 2)]
    public async Task A_screen_draws_its_frame_in_few_batches(string scene, int most)
    {
        XDisplay.RequireTools();
        using var display = XDisplay.Start();
        var data = Directory.CreateTempSubdirectory("gloop-draws-").FullName;
        try
        {
            if (scene == "Slime_Shelf") KeepSlimes(data, 200);
            using var game = DesktopProcess.Start(new[] { "--scene", scene, "--frames", "30", "--window", "480x720", "--data-dir", data },
                new Dictionary<string, string> { ["DISPLAY"] = display.Name });
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            Assert.True(game.WaitForExit(60_000), "the game did not quit after its frames");
            var printed = await output + await errors;
            var log = File.ReadAllText(Path.Combine(data, "gloop.log"));
            var match = Regex.Match(log, @"Last frame: (\d+) draw calls");
            Assert.True(match.Success, "no draw-call line in the log:\n" + log + printed);
            int draws = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            _out.WriteLine($"{scene}: {draws} draw calls");
            Assert.InRange(draws, 1, most);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void KeepSlimes(string data, int count)
    {
        var store = Gloop.Shelf.ShelfStore.Open(data, new Gloop.Engine.Diagnostics.DebugLog());
        for (int i = 0; i < count; i++) store.Keep(Shelf.ShelfStoreTests.Slime(minutesAgo: i, bowl: 1 + i % 4, mould: 1 + i % 6), Harness.FakePlatform.OnePixelPng);
    }
}
