/*
 * Plays one slime through two runs of the game that share a temporary data folder. The first run
 * opens on the playing screen, adds a charm, stretches the slime, leaves the screen and takes the
 * slime's id from the log. The second goes from the menu through the shelf to that same id. Both
 * end with SIGTERM, and the files under shelf are checked only once the process has exited.
 */
using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>A slime with a charm kept on leaving, found on the shelf after a restart and stretched again, charm and all.</summary>
public class ShelfWindowTests
{
    private readonly ITestOutputHelper _out;

    public ShelfWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void A_slime_left_on_the_playing_screen_is_on_the_shelf_after_a_restart_and_opens_again_with_its_charm()
    {
        var data = Directory.CreateTempSubdirectory("gloop-window-shelf-").FullName;
        try
        {
            string id;
            using (var game = GameWindow.Open(_out, "480x720", dataDir: data, scene: "PlayingScene"))
            {
                Thread.Sleep(800);
                // A star charm from the tray onto the slime, then a stretch.
                game.DragWorld(2.93, -3.71, -0.5, 1.1);
                game.Release();
                Thread.Sleep(500);
                game.DragWorld(0.66, 0.5, 2.2, 1.4);
                game.Release();
                Thread.Sleep(700);
                game.ClickCanvas(290, 470);
                game.WaitFor(() => game.Logged("Shelf: slime "), 10, "the slime to be kept");
                var kept = game.LastLogged("Shelf: slime ")!;
                Assert.EndsWith(" kept", kept);
                // The id is the third word: "Shelf: slime 7 kept" splits into "Shelf:", "slime",
                // "7" and "kept", so index 2 gives "7".
                id = kept.Split(' ')[2];
                // A 0 from kill means only that the signal was sent, so the wait after it is what
                // shows the game stopped.
                Assert.Equal(0, Posix.kill(game.Process.Id, Posix.SIGTERM));
                Assert.True(game.Process.WaitForExit(30_000), "the game did not stop on SIGTERM");
            }
            Assert.True(File.Exists(Path.Combine(data, "shelf", id + ".png")), "no thumbnail was written");
            var record = Path.Combine(data, "shelf", id + ".json");
            Assert.Contains("\"Star\"", File.ReadAllText(record));

            // No scene is named here, so this run has to reach the slime through the menu, as a
            // player would.
            using (var game = GameWindow.Open(_out, "480x720", dataDir: data))
            {
                Assert.NotNull(game);
                // The parents' note greets a data folder that has not seen the menu; OK sits at canvas y -250.
                game!.ClickControl("BtnOk", 0, -250);
                game.AwaitState("closed PrivacyPolicy", "accept the parents' note");
                game.ClickControl("BtnShelf", -250, 30);
                game.WaitFor(() => game.Logged("Scene: Slime_Shelf"), 12, "the shelf");
                Thread.Sleep(1000);
                game.Shot("shelf.png");
                Assert.False(game.Logged("could not be read"), "the game's own thumbnail was taken for a broken one");
                // The newest jar stands at the top left of the wall.
                game.ClickWorld(-2.3, 2.13);
                // The id in the awaited line ties the clicked jar to the slime the first run kept.
                game.WaitFor(() => game.Logged("Shelf: opening slime " + id), 5, "the kept slime to open");
                game.WaitFor(() => game.Logged("Scene: PlayingScene"), 12, "the playing screen");
                Thread.Sleep(800);
                game.DragWorld(0.66, 0.5, 2.4, -0.6);
                game.Release();
                Assert.True(game.Logged("touch is moving"), "the slime did not stretch under the pointer");
                Assert.Equal(0, Posix.kill(game.Process.Id, Posix.SIGTERM));
                Assert.True(game.Process.WaitForExit(30_000), "the game did not stop on SIGTERM");
                // "updated" with the old id shows that quitting wrote to the existing slime;
                // finding the star in its record again shows the charm survived both loading and
                // saving.
                Assert.True(game.Logged($"Shelf: slime {id} updated"), "quitting did not update the kept slime");
                Assert.Contains("\"Star\"", File.ReadAllText(record));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
