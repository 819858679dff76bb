using System.Globalization;
using System.Numerics;
using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>The real executable in a real window, driven with real pointer events.</summary>
public class WindowTests
{
    private readonly ITestOutputHelper _out;

    public WindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void The_menu_opens_plays_music_and_play_leads_to_a_filling_loading_bar()
    {
        using var game = GameWindow.Open(_out, "480x720", recordSound: true, frames: 1500);
        Assert.Equal((480, 720), (game.Width, game.Height));
        game.Await("First frame drawn", 10, "draw the first frame");
        Thread.Sleep(200);
        Assert.True(Colours(game.Display, game.Shot("privacy.png")) > 200, "the first screenshot looks blank");

        // A fresh data folder greets the parent first; OK sits at canvas y -250.
        game.ClickControl("BtnOk", 0, -250);
        game.AwaitState("closed PrivacyPolicy", "accept the parents' note");
        game.Shot("menu.png");
        // Open the settings, switch the music off, wait in silence, close the settings: that last
        // click must stand out of the quiet in the recording.
        game.ClickControl("BtnSetting", -262, -403.5);
        game.AwaitState("ready BtnSetting", "open the settings");
        game.ClickControl("BtnMusic", -262, -214.5);
        Thread.Sleep(1500);
        game.ClickControl("BtnSetting", -262, -403.5);
        game.AwaitState("ready BtnSetting", "close the settings");

        game.ClickControl("BtnPlay", 0, 10);
        game.AwaitScene("LoadingScene");
        Thread.Sleep(1200);
        var early = BarFill(game, game.Shot("loading1.png"));
        Thread.Sleep(2000);
        var later = BarFill(game, game.Shot("loading2.png"));
        _out.WriteLine($"bar filled {early:P0} then {later:P0}");
        Assert.True(later > early + 0.2, $"the loading bar did not fill ({early:P0} then {later:P0})");
        game.WaitFor(() => game.Logged("Scene: ", 3), 10, "the screen after the loading bar");
        Assert.True(game.Process.WaitForExit(60_000), "the game did not quit after its frames");
        Assert.Equal(0, game.Process.ExitCode);

        var stat = game.Display.Run("sh", "-c", $"sox '{game.Wav}' -n stat 2>&1");
        _out.WriteLine(stat);
        var rms = Stat(stat, "RMS     amplitude");
        Assert.True(rms > 0.005, $"the wave output is silent (RMS {rms})");
        Assert.True(WaveRecording.HasSoundAfterSilence(game.Wav!, silentSeconds: 0.8), "no click was heard after the music was switched off");

        // Asked for the mix's own rate and short periods, the device took both, so nothing resamples and a touch is heard at once.
        var device = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(Path.Combine(game.Work, "gloop.log")),
            @"Sound: mixing (\d+) Hz stereo, device at (\d+) Hz, (\d+) updates a second");
        Assert.True(device.Success, "the log does not say what the sound device granted");
        Assert.Equal(device.Groups[1].Value, device.Groups[2].Value);
        Assert.True(int.Parse(device.Groups[3].Value, CultureInfo.InvariantCulture) >= 200, device.Value);
    }

    [SkippableFact]
    public void Holding_the_right_button_writes_numbered_pngs_at_four_times_the_window()
    {
        using var game = GameWindow.Open(_out, "240x360");
        game.HoldSecondaryButton(pictures: 2);
        // A polite stop writes every queued picture before the game ends.
        Assert.Equal(0, Posix.kill(game.Process.Id, Posix.SIGTERM));
        Assert.True(game.Process.WaitForExit(30_000), "the game did not stop on SIGTERM");
        // Without a timeout the wait also lasts until the last printed line has been read.
        game.Process.WaitForExit();

        int shots = game.Count("Screen Shot");
        var folder = Path.Combine(game.Work, "screenshots");
        var names = Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).ToHashSet();
        var expected = Enumerable.Range(2, shots).Select(n => $"Screenshot{n}.png").ToHashSet();
        Assert.Equal(expected, names!);
        foreach (var file in Directory.GetFiles(folder, "*.png"))
        {
            var header = File.ReadAllBytes(file).AsSpan(16, 8).ToArray();
            int pw = (header[0] << 24) | (header[1] << 16) | (header[2] << 8) | header[3];
            int ph = (header[4] << 24) | (header[5] << 16) | (header[6] << 8) | header[7];
            Assert.Equal((4 * game.Width, 4 * game.Height), (pw, ph));
        }
    }

    [SkippableTheory]
    [InlineData(false)]
    // Full screen the pictures are larger and the software renderer kept 14-27 MB of them for as long as
    // no further picture was taken.
    [InlineData(true)]
    public void What_a_held_right_button_used_comes_back_once_it_is_up(bool fullScreen)
    {
        using var game = GameWindow.Open(_out, "540x810");
        // The sounds, the other scenes and the art are read after the first frame: the memory they take is not the pictures'.
        game.Await("trace: every scene and drawing read", 60, "the work after the first frame");
        if (fullScreen) game.PressKey("F11");
        Thread.Sleep(2000);
        long before = game.ResidentMegabytes();
        game.HoldSecondaryButton(pictures: 10);
        game.Await("Pictures stopped", 15, "what the pictures used to be let go");
        Thread.Sleep(3000);
        long after = game.ResidentMegabytes();
        _out.WriteLine($"resident before the hold {before} MB, 3 s after it {after} MB");
        // Within the 20 MB a hold may leave, with room for what the menu itself moves (up to 9 MB here); the
        // renderer's kept textures were 31-52 MB at this point.
        Assert.True(after - before <= 15, $"{after - before} MB more than before the hold ({before} -> {after} MB)");
    }

    [SkippableFact]
    public void The_ball_path_runs_from_the_menu_to_a_ball_that_stretches_and_glides_home()
    {
        using var game = GameWindow.Open(_out, "480x720");
        game.ClickControl("BtnOk", 0, -250);
        game.AwaitState("closed PrivacyPolicy", "accept the parents' note");
        game.ClickControl("BtnBalls", 200, -200);
        game.AwaitScene("Selection_Mode");
        game.ClickWorld(0, -2.5);
        game.AwaitScene("Selection_Ball");
        game.ClickWorld(-1.75, 2.28);
        game.AwaitScene("Slime_ball_play");
        // A tap beside the ball ends the hand's show of a pull; a piece it had pulled glides home.
        game.ClickWorld(-3, 3.5);
        Thread.Sleep(3500);
        var still = game.Shot("ball-still.png");
        // Pull the right-hand piece of the ball out to the side and hold it there.
        game.DragWorld(1.08, -0.56, 2.6, 0.6);
        Thread.Sleep(300);
        var pulled = game.Shot("ball-pulled.png");
        game.Release();
        game.AwaitState("ready ", "the piece glides home");
        Thread.Sleep(100);
        var home = game.Shot("ball-home.png");
        int moved = game.Difference(still, pulled), back = game.Difference(still, home);
        _out.WriteLine($"pixels changed: pulled {moved}, after the glide home {back}");
        Assert.True(moved > 3000, $"pulling the piece changed only {moved} pixels");
        Assert.True(back < moved / 4, $"the piece did not glide home ({back} pixels still differ)");
    }

    [SkippableFact]
    public void The_maker_path_runs_from_the_menu_into_the_mixture_where_the_borax_pours_into_the_bowl()
    {
        // Where the borax and the bowl stand once the mixture has set itself up, from the same scene file.
        Vector2 borax, bowl;
        using (var headless = new Harness.GameHarness().Start())
        {
            headless.Play.ChosenBowl = 1;
            headless.Runtime.LoadSceneNow(Gloop.Run.SceneNames.Mixture);
            headless.Wait(3f);
            borax = headless.Get<Gloop.Engine.Rendering.SpriteRenderer>("BoraxSpot/BoraxHolder/Broax").Bounds.Center;
            bowl = headless.Get<Gloop.Engine.Physics.BoxCollider2D>("Bowl").Bounds.Center;
        }

        using var game = GameWindow.Open(_out, "480x720");
        game.ClickControl("BtnOk", 0, -250);
        game.AwaitState("closed PrivacyPolicy", "accept the parents' note");
        game.ClickControl("BtnPlay", 0, 10);
        game.AwaitScene("SelectionScene");
        game.ClickControl("BtnChoose", 0, -330);
        game.AwaitScene("MixtureScene");
        game.AwaitState("ready Broax", "wait for the borax");
        var before = game.Shot("mixture-before.png");
        // The item rides 0.6 above the finger, so the finger goes that far below the bowl's middle.
        game.CarryWorld("Broax", borax.X, borax.Y, bowl.X, bowl.Y - 0.6);
        game.Release();
        game.AwaitState("pouring Broax", "drop the borax into the bowl", seconds: 5);
        game.AwaitState("ready Backing_Powder", "pour the borax");
        var after = game.Shot("mixture-borax.png");
        int changed = game.Difference(before, after);
        _out.WriteLine($"pixels changed by the borax: {changed}");
        Assert.True(changed > 2000, $"pouring the borax changed only {changed} pixels");
        Assert.False(game.Logged("Error in"), "the game reported a fault");
    }

    private static int Colours(XDisplay display, string png) =>
        int.Parse(display.Run("identify", "-format", "%k", png).Trim(), CultureInfo.InvariantCulture);

    /// <summary>How much of the bar's track (canvas y -250, x from -260 to 260) shows the pink-to-lilac fill.</summary>
    private static double BarFill(GameWindow game, string png)
    {
        int w = game.Width, h = game.Height;
        int row = (int)(h * (0.5 + 250.0 / 1080));
        int left = (int)(w * (0.5 - 260.0 / 720)), right = (int)(w * (0.5 + 260.0 / 720));
        var text = game.Display.Run("convert", png, "-crop", $"{right - left}x1+{left}+{row}", "+repage", "-depth", "8", "txt:-");
        int filled = 0, total = 0;
        foreach (var line in text.Split('\n'))
        {
            int open = line.IndexOf('('), close = line.IndexOf(')');
            if (line.StartsWith('#') || open < 0 || close < 0) continue;
            var rgb = line[(open + 1)..close].Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            total++;
            // The fill is saturated pink or lilac: red and blue well above green. The empty track is cream.
            if (rgb[0] - rgb[1] > 50 && rgb[2] - rgb[1] > 20) filled++;
        }
        return total == 0 ? 0 : (double)filled / total;
    }

    private static double Stat(string sox, string key)
    {
        var line = sox.Split('\n').FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal));
        return line == null ? 0 : double.Parse(line.Split(':')[1].Trim(), CultureInfo.InvariantCulture);
    }
}
