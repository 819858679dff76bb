using System.Text.Json;

namespace Gloop.Tests.Window;

/// <summary>A grown-up at the gate of the game in a window.</summary>
public static class GrownUpAtTheGate
{
    /// <summary>Reads the gate's words in the language it shows, as a grown-up would, and types them, then the tick.</summary>
    public static void Answer(GameWindow game, string language)
    {
        string shows = $"trace: gate shows ({language}) ";
        game.Await(shows, 15, "the gate to ask in " + language);
        var line = game.LastLogged(shows)!;
        var words = line[(line.IndexOf(shows, StringComparison.Ordinal) + shows.Length)..].Split(", ");
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(
            Path.Combine(Path.GetDirectoryName(DesktopProcess.Executable)!, "assets", "text", language + ".json")))!;
        var names = Enumerable.Range(0, 10).Select(d => table["gate.digit" + d]).ToList();
        Thread.Sleep(400);
        foreach (var word in words)
        {
            int digit = names.IndexOf(word.Trim());
            Assert.True(digit >= 0, $"'{word}' is not a {language} number word");
            var (column, row) = digit == 0 ? (1, 3) : ((digit - 1) % 3, (digit - 1) / 3);
            game.ClickCanvas((column - 1) * 170, 20 - row * 95);
            Thread.Sleep(250);
        }
        game.ClickCanvas(170, 20 - 3 * 95);
        game.Await("Grown-ups' gate passed", 10, "the gate to let the grown-up through");
    }
}
