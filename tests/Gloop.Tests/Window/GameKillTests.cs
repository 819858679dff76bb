using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Gloop.Balls;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using Gloop.Tests.Harness;
using Xunit.Abstractions;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Window;

/// <summary>
/// The real game, killed with SIGKILL at random moments while it writes: the parents' note being
/// accepted, a ball being unlocked, screenshots being saved. After each kill the settings still
/// parse and hold everything that had reached the disk, no earlier screenshot has changed, and the
/// next start leaves no temp file behind. <c>GLOOP_KILL_ROUNDS</c> sets the number of kills (default
/// 20), <c>GLOOP_KILL_SEED</c> the seed (default 1).
/// </summary>
[Collection(RunAloneCollection.Name)]
public sealed class GameKillTests(ITestOutputHelper output) : IDisposable
{
    // Small, so that two hundred kills' worth of screenshots stays small on disk.
    private const string Window = "120x180";
    private static readonly byte[] PngEnd = { 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 };

    private readonly string _data = Directory.CreateTempSubdirectory("gloop-kill-").FullName;
    private readonly Dictionary<string, (long Length, DateTime Written)> _keptShots = new();
    private readonly HashSet<string> _wholeShots = new();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Shots => Path.Combine(_data, "screenshots");

    [SkippableFact]
    public void Kills_while_writing_lose_nothing_finished_and_leave_nothing_half_done()
    {
        int rounds = Setting("GLOOP_KILL_ROUNDS", 20);
        int seed = Setting("GLOOP_KILL_SEED", 1);
        output.WriteLine($"{rounds} kills, seed {seed} (GLOOP_KILL_ROUNDS={rounds} GLOOP_KILL_SEED={seed} to repeat)");
        var random = new Random(seed);
        var (videoButtons, ballsButton, ballMode) = Places();
        var kinds = new Dictionary<string, int>();
        int tempsLeft = 0, unlocksSaved = 0;
        var clock = Stopwatch.StartNew();
        string[] leftovers = Array.Empty<string>();

        for (int round = 1; round <= rounds; round++)
        {
            var before = Settings();
            var locked = videoButtons.Keys.Where(n => !Unlocked(before, n)).ToList();
            string kind = round == 1 ? "privacy" : locked.Count > 0 && random.Next(4) == 0 ? "unlock" : "screenshots";
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            var context = $"kill {round} ({kind}, seed {seed})";

            using (var game = Start())
            {
                // Whatever an earlier kill left half written is gone once the game has started.
                Assert.True(leftovers.All(f => !File.Exists(f)), $"{context}: temp files from the last kill are still there: {string.Join(", ", leftovers)}");
                switch (kind)
                {
                    case "privacy":
                        game.ClickCanvas(0, -250);
                        Thread.Sleep(random.Next(0, 1200));
                        break;
                    case "unlock":
                        GoToBallSelection(game, before, ballsButton, ballMode);
                        var (wx, wy) = videoButtons[locked[random.Next(locked.Count)]];
                        game.ClickWorld(wx, wy);
                        // The reward comes when the five-second video has played; kill on either side of it.
                        Thread.Sleep(random.Next(4500, 6500));
                        break;
                    default:
                        game.MoveTo(game.Width / 2, game.Height / 2);
                        game.Display.Run("xdotool", "mousedown", "3");
                        Thread.Sleep(random.Next(100, 700));
                        break;
                }
                var finished = Settings();
                var shotsBefore = ShotStamps();
                game.Process.Kill();
                Assert.True(game.Process.WaitForExit(10_000), $"{context}: the game did not die");
                game.Display.Run("xdotool", "mouseup", "3");
                foreach (var (name, stamp) in shotsBefore) _keptShots.TryAdd(name, stamp);
                CheckAfterKill(context, finished);
            }
            leftovers = TempFiles();
            tempsLeft += leftovers.Length;
            if (kind == "unlock" && Settings().Count(v => v.Value.ToString() == Selection_Ball.Unlocked) > before.Count(v => v.Value.ToString() == Selection_Ball.Unlocked))
                unlocksSaved++;
            // A temp file is there for a millisecond; where the kill missed one, leave one as it would have.
            if (leftovers.Length == 0) leftovers = new[] { PlantTempFile(random) };
        }

        // One more start cleans up after the last kill.
        using (var last = Start())
        {
            if (last == null) return;
            Assert.True(leftovers.All(f => !File.Exists(f)), $"temp files from the last kill are still there: {string.Join(", ", leftovers)}");
        }
        output.WriteLine($"{rounds} kills in {clock.Elapsed.TotalSeconds:0} s: {string.Join(", ", kinds.Select(k => $"{k.Value} {k.Key}"))}; " +
            $"{unlocksSaved} unlocks saved before their kill, {_keptShots.Count} screenshots kept, {tempsLeft} temp files left by kills (others planted) and removed at the next start");
    }

    private GameWindow Start() => GameWindow.Open(output, Window, dataDir: _data, arguments: new[] { "--ads-latency", "0.2" });

    /// <summary>Menu, ball mode, ball selection, as a child goes there; the parents' note first if it is still up.</summary>
    private static void GoToBallSelection(GameWindow game, Dictionary<string, JsonElement> settings, (double X, double Y) ballsButton, (double X, double Y) ballMode)
    {
        if (!settings.TryGetValue(PrivacyPolicy.AcceptedKey, out var accepted) || accepted.ToString() != PrivacyPolicy.Accepted.ToString(CultureInfo.InvariantCulture))
        {
            game.ClickCanvas(0, -250);
            Thread.Sleep(700);
        }
        var (bx, by) = ballsButton;
        game.ClickCanvas(bx, by);
        game.WaitFor(() => game.Logged("Scene: " + SceneNames.ModeSelection), 15, "the mode selection");
        Thread.Sleep(300);
        game.ClickWorld(ballMode.X, ballMode.Y);
        game.WaitFor(() => game.Logged("Scene: " + SceneNames.BallSelection), 15, "the ball selection");
        game.WaitFor(() => game.Logged("HandleRewardBasedVideoLoaded"), 20, "a rewarded video to load");
        Thread.Sleep(300);
    }

    private void CheckAfterKill(string context, Dictionary<string, JsonElement> finished)
    {
        var now = Settings();
        var log = new DebugLog();
        _ = new SettingsStore(Path.Combine(_data, "settings.json"), log);
        Assert.True(log.Lines.Count == 0, $"{context}: the settings could not be read back: {string.Join(" | ", log.Lines)}");
        foreach (var (key, value) in finished)
        {
            Assert.True(now.TryGetValue(key, out var kept), $"{context}: '{key}' was saved before the kill and is gone");
            if (value.ValueKind == JsonValueKind.Number)
                Assert.True(kept.GetInt32() >= value.GetInt32(), $"{context}: '{key}' went back from {value} to {kept}");
            else Assert.Equal(value.ToString(), kept.ToString());
        }
        var shots = ShotStamps();
        foreach (var (name, stamp) in _keptShots)
        {
            Assert.True(shots.TryGetValue(name, out var now2), $"{context}: {name} is gone");
            Assert.True(now2 == stamp, $"{context}: {name} was overwritten");
        }
        // Files already found whole are watched by their stamps above; only new ones are read.
        foreach (var name in shots.Keys.Where(_wholeShots.Add))
            Assert.True(EndsWithPngEnd(Path.Combine(Shots, name)), $"{context}: {name} is cut short");
    }

    /// <summary>Every value in settings.json by key, ints and texts alike; empty before the first save.</summary>
    private Dictionary<string, JsonElement> Settings()
    {
        var path = Path.Combine(_data, "settings.json");
        var values = new Dictionary<string, JsonElement>();
        if (!File.Exists(path)) return values;
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        foreach (var group in json.RootElement.EnumerateObject())
            foreach (var entry in group.Value.EnumerateObject())
                values[entry.Name] = entry.Value.Clone();
        return values;
    }

    private static bool Unlocked(Dictionary<string, JsonElement> settings, int ball) =>
        settings.TryGetValue(Selection_Ball.UnlockKey(ball), out var value) && value.ToString() == Selection_Ball.Unlocked;

    /// <summary>
    /// Each screenshot's size and time of writing: a file renamed over it or written into it changes
    /// both. Cheap enough to take while the game keeps writing, which hashing thousands of files is not.
    /// </summary>
    private Dictionary<string, (long Length, DateTime Written)> ShotStamps()
    {
        var stamps = new Dictionary<string, (long, DateTime)>();
        if (!Directory.Exists(Shots)) return stamps;
        foreach (var file in new DirectoryInfo(Shots).EnumerateFiles("*.png"))
            stamps[file.Name] = (file.Length, file.LastWriteTimeUtc);
        return stamps;
    }

    internal static bool EndsWithPngEnd(string path)
    {
        using var file = File.OpenRead(path);
        if (file.Length < PngEnd.Length) return false;
        var tail = new byte[PngEnd.Length];
        file.Seek(-PngEnd.Length, SeekOrigin.End);
        file.ReadExactly(tail);
        return tail.AsSpan().SequenceEqual(PngEnd);
    }

    private string PlantTempFile(Random random)
    {
        var folder = random.Next(2) == 0 || !Directory.Exists(Shots) ? _data : Shots;
        var path = Path.Combine(folder, folder == _data ? ".settings.json.0BAD1DEA.tmp" : ".Screenshot1.png.0BAD1DEA.tmp");
        File.WriteAllBytes(path, new byte[] { 0x89, 0x50 });
        return path;
    }

    private string[] TempFiles() =>
        Directory.GetFiles(_data, "*.tmp").Concat(Directory.Exists(Shots) ? Directory.GetFiles(Shots, "*.tmp") : Array.Empty<string>()).ToArray();

    /// <summary>
    /// Where to click, from the scenes themselves: each locked ball's video button (world units), the
    /// menu's ball-mode button (canvas units) and a point of the ball-mode picture clear of the maker's.
    /// </summary>
    internal static (Dictionary<int, (double X, double Y)> VideoButtons, (double X, double Y) BallsButton, (double X, double Y) BallMode) Places()
    {
        using var game = new GameHarness().Start();
        var balls = game.Get<Gloop.Engine.UI.RectTransform>("Canvas/BtnBalls").CanvasBounds.Center;
        game.Runtime.LoadSceneNow(SceneNames.ModeSelection);
        game.Step();
        var mode = game.Get<Gloop.Engine.Physics.BoxCollider2D>("mode_ball").Bounds;
        var maker = game.Get<Gloop.Engine.Physics.BoxCollider2D>("mode_maker").Bounds;
        var ballMode = (X: (double)mode.Center.X, Y: (double)(mode.Min.Y + Math.Min(maker.Min.Y, mode.Max.Y)) / 2);
        game.Runtime.LoadSceneNow(SceneNames.BallSelection);
        game.Step();
        var buttons = Enumerable.Range(2, Selection_Ball.BallCount - 1).ToDictionary(n => n, n =>
        {
            var p = game.Find($"Ball ({n})/{Selection_Ball.VideoButtonName}").Position;
            return ((double)p.X, (double)p.Y);
        });
        return (buttons, (balls.X, balls.Y), ballMode);
    }

    private static int Setting(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;
}
