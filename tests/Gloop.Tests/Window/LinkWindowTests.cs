using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>
/// The links of the real game with a stand-in opener first on PATH that writes down what it was given:
/// nothing may reach it before a grown-up has answered the gate, the privacy link must hand it the page
/// that ships with the game, and an opener that fails must bring up the picture that says so.
/// </summary>
public class LinkWindowTests
{
    private static readonly string[] Words = { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine" };

    private readonly ITestOutputHelper _out;

    public LinkWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void The_privacy_link_opens_the_shipped_page_only_past_the_gate_and_a_failing_opener_shows_a_picture()
    {
        if (!OperatingSystem.IsLinux()) return;
        var stand = Directory.CreateTempSubdirectory("gloop-opener-").FullName;
        try
        {
            var record = Path.Combine(stand, "opened.txt");
            var fail = Path.Combine(stand, "fail");
            var opener = Path.Combine(stand, "xdg-open");
            File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{record}'\n[ -e '{fail}' ] && exit 4\nexit 0\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var path = stand + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");

            using var game = GameWindow.Open(_out, "480x720", environment: new Dictionary<string, string> { ["PATH"] = path });
            Thread.Sleep(800);
            var note = game.Shot("note.png");

            // The parents' note is up on a fresh data folder; its link sits at canvas y -140.
            game.ClickCanvas(0, -140);
            var words = WaitForGate(game, 1);
            Thread.Sleep(400);
            game.Shot("gate.png");
            Assert.False(File.Exists(record), "the opener ran before the gate was answered");

            // A wrong first key shuts the gate and opens nothing.
            int first = Digits(words)[0];
            Key(game, (first + 1) % 10);
            game.WaitFor(() => game.Logged("Grown-ups' gate refused"), 10, "the gate to refuse a wrong key");
            Thread.Sleep(800);
            Assert.False(File.Exists(record), "a wrong answer reached the opener");

            game.ClickCanvas(0, -140);
            Answer(game, WaitForGate(game, 2));
            game.WaitFor(() => game.Logged("Opened "), 20, "the stand-in opener to be called");
            var page = Path.Combine(Path.GetDirectoryName(DesktopProcess.Executable)!, "assets", "privacy", "privacy.html");
            Assert.Equal(new[] { page }, File.ReadAllLines(record));
            Assert.True(File.Exists(page));

            File.WriteAllText(fail, "");
            game.ClickCanvas(0, -140);
            Answer(game, WaitForGate(game, 3));
            game.WaitFor(() => game.Logged("Showing that the page could not be opened"), 20, "the picture for a failed opener");
            Thread.Sleep(700);
            var picture = game.Shot("cannot-open.png");
            Assert.Equal(2, File.ReadAllLines(record).Length);
            Assert.True(game.Difference(note, picture) > game.Width * game.Height / 10, "the picture did not show");

            game.ClickCanvas(200, -450);
            Thread.Sleep(800);
            var after = game.Shot("after.png");
            Assert.True(game.Difference(note, after) < game.Width * game.Height / 50, "a tap did not put the picture away");
        }
        finally
        {
            Directory.Delete(stand, recursive: true);
        }
    }

    private static string WaitForGate(GameWindow game, int times)
    {
        const string asks = "Grown-ups' gate asks for ";
        game.WaitFor(() => game.Logged(asks, times), 10, "the grown-ups' gate");
        return game.LastLogged(asks)![(game.LastLogged(asks)!.IndexOf(asks, StringComparison.Ordinal) + asks.Length)..];
    }

    private static int[] Digits(string words) => words.Split(", ").Select(w => Array.IndexOf(Words, w.Trim())).ToArray();

    /// <summary>Types the code as a grown-up reads it off the gate, then the tick.</summary>
    private static void Answer(GameWindow game, string words)
    {
        Thread.Sleep(400);
        foreach (var digit in Digits(words)) Key(game, digit);
        game.ClickCanvas(170, 20 - 3 * 95);
        Thread.Sleep(250);
    }

    // The keypad: 1 to 9 in three rows from canvas y 20, 0 in the middle of the fourth, the tick on its right.
    // The pause lets the release land on its own frame before the pointer moves on to the next key.
    private static void Key(GameWindow game, int digit)
    {
        var (column, row) = digit == 0 ? (1, 3) : ((digit - 1) % 3, (digit - 1) / 3);
        game.ClickCanvas((column - 1) * 170, 20 - row * 95);
        Thread.Sleep(250);
    }
}
