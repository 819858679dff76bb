using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>
/// A German system starts the game in German: the parents' note, the menu and the gate, which a
/// grown-up passes by its German number words; a language chosen in the grown-ups' corner is kept
/// when the game starts again on the same German system.
/// </summary>
public class LanguageWindowTests
{
    private readonly ITestOutputHelper _out;

    public LanguageWindowTests(ITestOutputHelper output) => _out = output;

    private static readonly Dictionary<string, string> GermanSystem = new()
    {
        ["LANG"] = "de_DE.UTF-8", ["LANGUAGE"] = "", ["LC_ALL"] = "", ["LC_MESSAGES"] = "",
    };

    [SkippableFact]
    public void A_German_system_gets_German_and_a_language_chosen_in_the_corner_is_kept_on_the_next_start()
    {
        var data = Directory.CreateTempSubdirectory("gloop-window-language-").FullName;
        try
        {
            using (var game = GameWindow.Open(_out, "480x720", environment: GermanSystem, dataDir: data))
            {
                Assert.True(game.Logged("Language: de (the system's)"), "the game did not take the system's language");
                Thread.Sleep(600);
                game.Shot("note-de.png");
                // The parents' note's OK, then the settings control, whose panel brings out the corner's control.
                game.ClickCanvas(0, -250);
                Thread.Sleep(900);
                game.ClickControl("BtnSetting", -262, -403.5);
                game.AwaitState("ready BtnSetting", "the settings panel to open");
                game.ClickControl("BtnCorner", -262 + 1.5 * 48, -269 * 1.5 + 1.5 * 96);
                GrownUpAtTheGate.Answer(game, "de");
                game.AwaitState("ready GrownUpsCorner", "the grown-ups' corner to open");
                Thread.Sleep(400);
                game.Shot("corner-de.png");

                // French is the fourth language: the right-hand chip of the second row.
                game.ClickCanvas(132, 245);
                game.WaitFor(() => game.Logged("Language: fr (chosen by a grown-up)"), 10, "French to be chosen");
                Thread.Sleep(300);
                game.Shot("corner-fr.png");
                game.ClickCanvas(0, -294);
                game.WaitFor(() => game.Logged("Quitting from the grown-ups' corner"), 10, "the corner's quit");
                Assert.True(game.Process.WaitForExit(30_000), "the corner's quit did not end the game");
            }

            using (var again = GameWindow.Open(_out, "480x720", environment: GermanSystem, dataDir: data))
            {
                Assert.True(again.Logged("Language: fr (chosen by a grown-up)"), "the chosen language was not kept");
                Thread.Sleep(600);
                again.ClickControl("PrivacyLink", 0, -505);
                again.AwaitState("gate shows (fr)", "the gate to ask in French");
                again.Shot("gate-fr.png");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
