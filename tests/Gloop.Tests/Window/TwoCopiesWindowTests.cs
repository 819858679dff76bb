using System.Numerics;
using System.Text.RegularExpressions;
using Gloop.Balls;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using Gloop.Engine.UI;
using Gloop.Run;
using Gloop.Screens;
using Gloop.Shelf;
using Gloop.Tests.Harness;
using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>
/// Two copies of the game started together on one data folder, as a parent's double click makes them,
/// round after round: one stays, the other says so in one line and leaves without touching the folder.
/// Each run that stays keeps, takes off and photographs; at the end the settings, the shelf, the
/// pictures and the one log hold every change of every run.
/// </summary>
public sealed class TwoCopiesWindowTests(ITestOutputHelper output)
{
    private const string Window = "480x720";

    // Jars stand three to a shelf board, 230 canvas units apart, the newest at the top left.
    private static readonly Vector2 FirstJar = new(-230f, 213f);
    private static readonly Vector2 SecondJar = new(0f, 213f);

    [SkippableFact]
    public async Task Two_copies_started_together_leave_one_running_and_lose_nothing_either_run_kept_took_off_or_photographed()
    {
        XDisplay.RequireTools();
        // Which copy wins is a race: two more pairs on fresh folders of their own, side by side, meanwhile.
        var racesAlone = Task.Run(RaceTwoPairsAlone);
        var places = Controls.Read();
        var data = Directory.CreateTempSubdirectory("gloop-window-twice-").FullName;
        try
        {
            // The first run: a slime kept from the playing screen, taken off the shelf by a grown-up, and
            // kept anew when the playing screen is left again; the parents' note read; pictures taken.
            string takenOff, keptAnew;
            using (var game = Together(data, SceneNames.Playing))
            {
                takenOff = KeepBy(game, "BtnShelf", places.PlayingShelf);
                game.AwaitScene(SceneNames.Shelf);
                TakeOff(game, places, FirstJar, takenOff);
                game.ClickControl("BtnBack", places.ShelfBack.X, places.ShelfBack.Y);
                game.AwaitScene(SceneNames.Playing);
                keptAnew = KeepBy(game, "BtnHome", places.PlayingHome);
                game.AwaitScene(SceneNames.MainMenu);
                game.ClickControl("BtnOk", 0, -250);
                game.AwaitState("closed PrivacyPolicy", "accept the parents' note");
                game.HoldSecondaryButton(2);
                Close(game);
            }
            AssertShelf(data, kept: [keptAnew], gone: [takenOff]);

            // The second run: its own slime kept on the way to the menu, where the note stays read (up, it
            // would catch the press on the shelf's control); pictures taken; the first run's slime taken off.
            string second;
            using (var game = Together(data, SceneNames.Playing))
            {
                second = KeepBy(game, "BtnHome", places.PlayingHome);
                game.AwaitScene(SceneNames.MainMenu);
                game.HoldSecondaryButton(2);
                game.ClickControl("BtnShelf", places.MenuShelf.X, places.MenuShelf.Y);
                game.AwaitScene(SceneNames.Shelf);
                TakeOff(game, places, SecondJar, keptAnew);
                Close(game);
            }

            // The third run, from the menu as a child goes: a picture, then a ball unlocked by its video.
            using (var game = Together(data, SceneNames.MainMenu, "--ads-latency", "0.2"))
            {
                game.HoldSecondaryButton(1);
                var (videos, balls, ballMode) = GameKillTests.Places();
                game.ClickControl("BtnBalls", balls.X, balls.Y);
                game.AwaitScene(SceneNames.ModeSelection);
                game.ClickWorld(ballMode.X, ballMode.Y);
                game.AwaitScene(SceneNames.BallSelection);
                game.WaitFor(() => game.Logged("HandleRewardBasedVideoLoaded"), 20, "a rewarded video to load");
                game.ClickWorld(videos[2].X, videos[2].Y);
                game.WaitFor(() => Settings(data).GetString(Selection_Ball.UnlockKey(2)) == Selection_Ball.Unlocked, 30, "ball 2 to be unlocked");
                Close(game);
            }

            AssertShelf(data, kept: [second], gone: [takenOff, keptAnew]);
            var log = File.ReadAllLines(Path.Combine(data, "gloop.log"));
            AssertRunsWhole(log, runs: 3);
            int pictures = log.Count(l => l == "Screen Shot");
            AssertPicturesNumberedWithoutGaps(data, pictures);
            var settings = Settings(data);
            Assert.Equal(PrivacyPolicy.Accepted, settings.GetInt(PrivacyPolicy.AcceptedKey));
            Assert.Equal(Selection_Ball.Unlocked, settings.GetString(Selection_Ball.UnlockKey(2)));
            Assert.Equal(1 + pictures, settings.GetInt(ScreenShotsScript.CounterKey));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        await racesAlone;
    }

    /// <summary>Starts two copies together; the one that left must have said so in its one line, and nothing else.</summary>
    private GameWindow Together(string data, string scene, params string[] arguments)
    {
        var game = GameWindow.OpenTwoTogether(output, Window, data, out var other, scene, arguments);
        Assert.Equal(0, other.Code);
        Assert.Equal(AlreadyOpen(data), other.Out.Trim());
        Assert.Equal("", other.Err.Trim());
        return game;
    }

    private static string AlreadyOpen(string data) => $"gloop: Gloop is already open on {data}; its window comes to the front";

    /// <summary>Leaves the playing screen by one of its controls, which keeps the slime, and returns the slime's id.</summary>
    private static string KeepBy(GameWindow game, string control, Vector2 at)
    {
        game.ClickControl(control, at.X, at.Y);
        game.Await("Shelf: slime ", 10, "keep the slime by leaving with " + control);
        var kept = game.LastLogged("Shelf: slime ")!;
        Assert.EndsWith(" kept", kept);
        return kept.Split(' ')[2];
    }

    /// <summary>A grown-up passes the gate, marks the jar and takes it off.</summary>
    private static void TakeOff(GameWindow game, Controls places, Vector2 jar, string id)
    {
        game.ClickControl("BtnRemove", places.ShelfRemove.X, places.ShelfRemove.Y);
        GrownUpAtTheGate.Answer(game, game.LastLogged("Language: ")!.Split(' ')[1]);
        game.ClickControl("Jar", jar.X, jar.Y);
        // The jar is marked, and the bar takes presses, once the release is seen.
        Thread.Sleep(300);
        game.ClickControl("ConfirmBar", places.ShelfConfirm.X, places.ShelfConfirm.Y);
        game.Await("Shelf: removed slime " + id, 10, "take the slime off");
    }

    /// <summary>A polite stop, as the close box makes: the run writes what it holds and leaves well.</summary>
    private static void Close(GameWindow game)
    {
        Assert.Equal(0, Posix.kill(game.Process.Id, Posix.SIGTERM));
        Assert.True(game.Process.WaitForExit(30_000), "the game did not stop on SIGTERM");
        Assert.Equal(0, game.Process.ExitCode);
    }

    private static SettingsStore Settings(string data) => new(Path.Combine(data, "settings.json"), new DebugLog());

    private static void AssertShelf(string data, string[] kept, string[] gone)
    {
        var log = new DebugLog();
        var shelf = ShelfStore.Open(data, log);
        Assert.Equal(kept.Order(), shelf.Slimes.Select(s => s.Id).Order());
        Assert.All(kept, id => Assert.Null(shelf.ThumbnailFault(id)));
        foreach (var id in gone)
        {
            Assert.False(File.Exists(Path.Combine(shelf.Folder, id + ".json")), $"the record of {id}, taken off, is back");
            Assert.False(File.Exists(shelf.ThumbnailPath(id)), $"the thumbnail of {id}, taken off, is back");
        }
        // Nothing was left for the next start to repair.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// One writer at a time: each run's first line (its language) and its first frame follow each
    /// other in turn, and no line of the game's starts anywhere but at the start of a line.
    /// </summary>
    private static void AssertRunsWhole(string[] log, int runs)
    {
        var turns = log.Where(l => l.StartsWith("Language: ", StringComparison.Ordinal) || l.StartsWith("First frame drawn", StringComparison.Ordinal))
            .Select(l => l[0]).ToArray();
        Assert.Equal(string.Concat(Enumerable.Repeat("LF", runs)), new string(turns));
        Assert.All(log.Where(l => l.StartsWith("First frame drawn", StringComparison.Ordinal)),
            l => Assert.Matches(new Regex(@"^First frame drawn \d+ ms after start$"), l));
        string[] starts = ["First frame drawn", "Scene: ", "Shelf: ", "Screen Shot", "trace: ", "Language: "];
        Assert.All(log, l => Assert.DoesNotContain(starts, s => l.IndexOf(s, 1, StringComparison.Ordinal) > 0));
    }

    private static void AssertPicturesNumberedWithoutGaps(string data, int pictures)
    {
        Assert.True(pictures >= 5, $"only {pictures} pictures were taken");
        var files = Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png");
        var numbers = files.Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["Screenshot".Length..], System.Globalization.CultureInfo.InvariantCulture)).Order();
        // A fresh folder's first picture is number 2; one written over another would leave a number out.
        Assert.Equal(Enumerable.Range(2, pictures), numbers);
        Assert.All(files, f => Assert.True(GameKillTests.EndsWithPngEnd(f), $"{f} is cut short"));
    }

    /// <summary>Two more pairs on fresh folders of their own, at once: in each, one draws its frames and one leaves at once.</summary>
    private async Task RaceTwoPairsAlone()
    {
        using var display = XDisplay.Start();
        var folders = Enumerable.Range(0, 2).Select(_ => Directory.CreateTempSubdirectory("gloop-window-race-").FullName).ToList();
        try
        {
            await Task.WhenAll(folders.Select(folder => RaceAlone(display, folder)));
        }
        finally
        {
            foreach (var folder in folders) Directory.Delete(folder, recursive: true);
        }
    }

    private async Task RaceAlone(XDisplay display, string data)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        var args = new[] { "--data-dir", data, "--frames", "60" };
        using var first = DesktopProcess.Start(args, env);
        using var second = DesktopProcess.Start(args, env);
        var outputs = new[] { first.StandardOutput.ReadToEndAsync(), second.StandardOutput.ReadToEndAsync() };
        var errors = new[] { first.StandardError.ReadToEndAsync(), second.StandardError.ReadToEndAsync() };
        await Task.WhenAll(new[] { first, second }.Select(p => p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60))));
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(0, second.ExitCode);

        var said = (await Task.WhenAll(outputs)).Select(o => o.Trim()).ToList();
        output.WriteLine($"race on {data}: the {(said[0].Contains("already open") ? "second" : "first")} copy started stayed");
        Assert.Equal($"gloop: the log is in {Path.Combine(data, "gloop.log")}", Assert.Single(said, o => !o.Contains("already open")));
        Assert.Single(said, o => o == AlreadyOpen(data));
        Assert.All(await Task.WhenAll(errors), e => Assert.Equal("", e.Trim()));
        var log = File.ReadAllLines(Path.Combine(data, "gloop.log"));
        AssertRunsWhole(log, runs: 1);
        Assert.Single(log, l => l.StartsWith("Last frame:", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(data, ".gloop.raise")), "the copy that stayed never took the request to come forward");
    }

    /// <summary>Where the controls are, in canvas units, from the scenes themselves.</summary>
    private sealed record Controls(Vector2 PlayingShelf, Vector2 PlayingHome, Vector2 MenuShelf, Vector2 ShelfBack, Vector2 ShelfRemove, Vector2 ShelfConfirm)
    {
        public static Controls Read()
        {
            using var game = new GameHarness().Start(SceneNames.Playing);
            Vector2 Control(string name) => game.Get<RectTransform>("Canvas/" + name).CanvasBounds.Center;
            var (shelf, home) = (Control("BtnShelf"), Control("BtnHome"));
            game.Runtime.LoadSceneNow(SceneNames.MainMenu);
            game.Step();
            var menuShelf = Control("BtnShelf");
            game.Runtime.LoadSceneNow(SceneNames.Shelf);
            game.Step();
            return new Controls(shelf, home, menuShelf, Control("BtnBack"), Control("BtnRemove"), Control("ConfirmBar"));
        }
    }
}
