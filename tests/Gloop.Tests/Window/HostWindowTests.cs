using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>What the desktop host itself does in a real window: keys, and saving pictures when it cannot.</summary>
public class HostWindowTests
{
    private readonly ITestOutputHelper _out;

    public HostWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void Every_tap_of_Esc_shorter_than_a_frame_goes_back_once()
    {
        using var game = GameWindow.Open(_out, "480x720");
        game.ClickControl("BtnOk", 0, -250);
        game.AwaitState("closed PrivacyPolicy", "accept the parents' note");
        // Each round trip passes the loading screen twice, so a few taps must do.
        const int taps = 4;
        for (int i = 1; i <= taps; i++)
        {
            game.ClickCanvas(0, 10);
            game.AwaitScene("SelectionScene");
            // Press and release at once, well inside one frame's 16.7 ms: a look at the keyboard once a
            // frame sees neither.
            game.Display.Run("xdotool", "keydown", "Escape", "keyup", "Escape");
            game.Await("Scene: Main_Menue", 12, $"the menu after tap {i}");
        }
        Assert.Equal(taps + 1, game.Count("Scene: Main_Menue"));
    }

    [SkippableFact]
    public void When_pictures_cannot_be_saved_the_log_says_so_once_and_the_child_sees_a_crossed_camera()
    {
        using var game = GameWindow.Open(_out, "480x720");
        // A file where the screenshot folder should be stops every write, even root's.
        File.WriteAllText(Path.Combine(game.Work, "screenshots"), "not a folder");
        game.ClickControl("BtnOk", 0, -250);
        game.AwaitState("closed PrivacyPolicy", "accept the parents' note");
        // The camera sits in the top right corner; the rest of the menu may move on its own. The corner
        // is taken once two screenshots agree on it, so the note's last frame is off the screen.
        var previous = Path.Combine(game.Work, "before-previous.corner.png");
        var before = game.ShotWhen("before.png", png =>
        {
            var now = Corner(game, png);
            bool settled = File.Exists(previous) && game.Difference(previous, now) == 0;
            File.Copy(now, previous, overwrite: true);
            return settled;
        }, 10, "the menu without the note");
        var corner = Corner(game, before);
        game.MoveTo(game.Width / 2, game.Height / 2);
        Thread.Sleep(150);
        game.Display.Run("xdotool", "mousedown", "3");
        game.WaitFor(() => game.Logged("Showing that screenshots cannot be saved"), 10, "the crossed camera");
        game.WaitFor(() => game.Count("Screen Shot") > 5, 20, "pictures asked for while the button is held");
        int changed = 0;
        var during = game.ShotWhen("during.png", png => (changed = game.Difference(corner, Corner(game, png))) > 1500, 10, "the crossed camera");
        game.Display.Run("xdotool", "mouseup", "3");
        // It stays two seconds after the last held frame; ten allow for a slow machine, not for a camera that stays.
        int gone = 0;
        var after = game.ShotWhen("after.png", png => (gone = game.Difference(corner, Corner(game, png))) < changed / 4, 10, "the camera to go");
        _out.WriteLine($"corner pixels changed: while held {changed}, after {gone}");
        // Pictures are drawn before the window is: going back to the window from a picture clears it,
        // so the other order left the window black for as long as the button was held.
        var brightness = double.Parse(game.Display.Run("convert", during, "-format", "%[fx:mean]", "info:"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(brightness > 0.5, $"the window went dark while the button was held (mean {brightness:0.00})");
        Assert.Equal(1, game.Count("Showing that screenshots cannot be saved"));
        Assert.True(game.Count("Screen Shot") > 5, "the held button asked for few pictures");
        Assert.True(game.Logged("Could not save screenshots in"), "the failure was not logged");
        Assert.False(game.Logged("Could not save screenshots in", 2), "the failure was logged more than once");
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(game.Work, "screenshots")));
    }

    [SkippableFact]
    public void Pictures_in_the_folder_are_never_replaced_even_ones_that_appear_after_the_start()
    {
        using var game = GameWindow.Open(_out, "240x360");
        // Made after the game looked at the folder, with the very names it is about to use.
        var folder = Directory.CreateDirectory(Path.Combine(game.Work, "screenshots")).FullName;
        File.WriteAllText(Path.Combine(folder, "Screenshot2.png"), "kept 2");
        File.WriteAllText(Path.Combine(folder, "Screenshot3.png"), "kept 3");
        game.HoldSecondaryButton(pictures: 2);
        Assert.Equal(0, Posix.kill(game.Process.Id, Posix.SIGTERM));
        Assert.True(game.Process.WaitForExit(30_000), "the game did not stop on SIGTERM");
        game.Process.WaitForExit();

        Assert.Equal("kept 2", File.ReadAllText(Path.Combine(folder, "Screenshot2.png")));
        Assert.Equal("kept 3", File.ReadAllText(Path.Combine(folder, "Screenshot3.png")));
        int shots = game.Count("Screen Shot");
        Assert.True(shots >= 2, "fewer than two frames saw the button held");
        Assert.Equal(shots + 2, Directory.GetFiles(folder, "Screenshot*.png").Length);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        // Pictures are written in parallel, so which free number it got depends on the others.
        Assert.True(game.Logged("Screenshot2.png already exists, so the picture was saved as Screenshot"), "the taken name was not reported");
    }

    private static string Corner(GameWindow game, string png)
    {
        var cropped = Path.ChangeExtension(png, ".corner.png");
        game.Display.Run("convert", png, "-crop", $"{game.Width / 5}x{game.Height / 8}+{game.Width * 4 / 5}+0", "+repage", cropped);
        return cropped;
    }
}
