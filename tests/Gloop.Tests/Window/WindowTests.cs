using System.Diagnostics;
using System.Globalization;
using Xunit;
using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>The real executable in a real window, driven with real pointer events.</summary>
public class WindowTests
{
    private readonly ITestOutputHelper _out;

    public WindowTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_menu_opens_plays_music_and_play_leads_to_a_filling_loading_bar()
    {
        var missing = XDisplay.MissingTool();
        if (missing != null)
        {
            if (XDisplay.IsCi) Assert.Fail($"the window test needs {missing}, which CI must install");
            _out.WriteLine($"SKIPPED: the window test needs {missing} (install xvfb, xdotool, imagemagick and sox)");
            return;
        }

        using var display = XDisplay.Start();
        var work = Directory.CreateTempSubdirectory("gloop-window-").FullName;
        var wav = Path.Combine(work, "out.wav");
        var conf = Path.Combine(work, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");

        using var game = DesktopProcess.Start(
            new[] { "--data-dir", work, "--window", "480x720", "--frames", "1500" },
            new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["ALSOFT_CONF"] = conf });
        var log = new List<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.Add(e.Data); };
        game.BeginOutputReadLine();
        try
        {
            WaitFor(() => Logged(log, "Scene: Main_Menue"), 30, "the menu to open");
            var window = display.Run("xdotool", "search", "--sync", "--name", "^Gloop$").Split('\n')[0].Trim();
            var (x, y, w, h) = Geometry(display, window);
            Assert.Equal((480, 720), (w, h));
            Thread.Sleep(1000);
            var menu = Shot(display, work, "privacy.png", x, y, w, h);
            Assert.True(Colours(display, menu) > 200, "the menu screenshot looks blank");

            // A fresh data folder greets the parent first; OK sits at canvas y -250.
            ClickAt(display, x + w / 2, y + (int)(h * (0.5 + 250.0 / 1080)));
            Thread.Sleep(900);
            Shot(display, work, "menu.png", x, y, w, h);
            // Open the settings, switch the music off, wait in silence, close the settings: that last
            // click must stand out of the quiet in the recording.
            void ClickCanvas(double cx, double cy) => ClickAt(display, x + (int)(w * (0.5 + cx / 720)), y + (int)(h * (0.5 - cy / 1080)));
            ClickCanvas(-262, -403.5);
            Thread.Sleep(900);
            ClickCanvas(-262, -214.5);
            Thread.Sleep(1500);
            ClickCanvas(-262, -403.5);
            Thread.Sleep(900);
            // The play control sits just below the centre of the canvas.
            ClickAt(display, x + w / 2, y + (int)(h * (0.5 + 10.0 / 1080)));
            WaitFor(() => Logged(log, "Scene: LoadingScene"), 10, "the loading screen");
            Thread.Sleep(1200);
            var early = BarFill(display, Shot(display, work, "loading1.png", x, y, w, h), w, h);
            Thread.Sleep(2000);
            var later = BarFill(display, Shot(display, work, "loading2.png", x, y, w, h), w, h);
            _out.WriteLine($"bar filled {early:P0} then {later:P0}");
            Assert.True(later > early + 0.2, $"the loading bar did not fill ({early:P0} then {later:P0})");
            WaitFor(() => Logged(log, "Scene: ", 3), 10, "the screen after the loading bar");
            Assert.True(game.WaitForExit(60_000), "the game did not quit after its frames");
            Assert.Equal(0, game.ExitCode);

            var stat = display.Run("sh", "-c", $"sox '{wav}' -n stat 2>&1");
            var rms = Stat(stat, "RMS     amplitude");
            _out.WriteLine(stat);
            Assert.True(rms > 0.005, $"the wave output is silent (RMS {rms})");
            Assert.True(WaveRecording.HasSoundAfterSilence(wav, silentSeconds: 0.8), "no click was heard after the music was switched off");
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
            Directory.Delete(work, recursive: true);
        }
    }

    [Fact]
    public void Holding_the_right_button_writes_numbered_pngs_at_four_times_the_window()
    {
        var missing = XDisplay.MissingTool();
        if (missing != null)
        {
            if (XDisplay.IsCi) Assert.Fail($"the window test needs {missing}, which CI must install");
            _out.WriteLine($"SKIPPED: the window test needs {missing}");
            return;
        }
        using var display = XDisplay.Start();
        var work = Directory.CreateTempSubdirectory("gloop-shots-").FullName;
        using var game = DesktopProcess.Start(new[] { "--data-dir", work, "--window", "240x360" },
            new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        var log = new List<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.Add(e.Data); };
        game.BeginOutputReadLine();
        try
        {
            WaitFor(() => Logged(log, "Scene: Main_Menue"), 30, "the menu to open");
            var window = display.Run("xdotool", "search", "--sync", "--name", "^Gloop$").Split('\n')[0].Trim();
            var (x, y, w, h) = Geometry(display, window);
            display.Run("xdotool", "mousemove", (x + w / 2).ToString(CultureInfo.InvariantCulture), (y + h / 2).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(300);
            display.Run("xdotool", "mousedown", "3");
            Thread.Sleep(400);
            display.Run("xdotool", "mouseup", "3");
            Thread.Sleep(300);
            lock (log) Assert.True(log.Count(l => l == "Screen Shot") >= 2, "fewer than two frames saw the button held");
            game.Kill(true);
            game.WaitForExit();

            int shots;
            lock (log) shots = log.Count(l => l == "Screen Shot");
            var folder = Path.Combine(work, "screenshots");
            var names = Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).ToHashSet();
            var expected = Enumerable.Range(2, shots).Select(n => $"Screenshot{n}.png").ToHashSet();
            // Killing the game may catch the last few in the writer; every one written is whole and numbered in order.
            Assert.Subset(expected, names!);
            Assert.True(names.Count >= shots - 7, $"only {names.Count} of {shots} screenshots were written");
            foreach (var file in Directory.GetFiles(folder, "*.png"))
            {
                var header = File.ReadAllBytes(file).AsSpan(16, 8).ToArray();
                int pw = (header[0] << 24) | (header[1] << 16) | (header[2] << 8) | header[3];
                int ph = (header[4] << 24) | (header[5] << 16) | (header[6] << 8) | header[7];
                Assert.Equal((4 * w, 4 * h), (pw, ph));
            }
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
            Directory.Delete(work, recursive: true);
        }
    }

    private static bool Logged(List<string> log, string text, int times = 1)
    {
        lock (log) return log.Count(l => l.Contains(text)) >= times;
    }

    private static void WaitFor(Func<bool> condition, int seconds, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("waited too long for " + what);
            Thread.Sleep(100);
        }
    }

    private static (int X, int Y, int W, int H) Geometry(XDisplay display, string window)
    {
        var values = display.Run("xdotool", "getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    private static void ClickAt(XDisplay display, int x, int y)
    {
        display.Run("xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        display.Run("xdotool", "mousedown", "1");
        Thread.Sleep(150);
        display.Run("xdotool", "mouseup", "1");
    }

    private static string Shot(XDisplay display, string dir, string name, int x, int y, int w, int h)
    {
        var path = Path.Combine(dir, name);
        display.Run("import", "-window", "root", "-crop", $"{w}x{h}+{x}+{y}", "+repage", path);
        var keep = Environment.GetEnvironmentVariable("GLOOP_SHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(path, Path.Combine(keep, name), overwrite: true);
        return path;
    }

    private static int Colours(XDisplay display, string png) =>
        int.Parse(display.Run("identify", "-format", "%k", png).Trim(), CultureInfo.InvariantCulture);

    /// <summary>How much of the bar's track (canvas y -250, x from -268 to 268) shows the pink-to-lilac fill.</summary>
    private static double BarFill(XDisplay display, string png, int w, int h)
    {
        int row = (int)(h * (0.5 + 250.0 / 1080));
        int left = (int)(w * (0.5 - 260.0 / 720)), right = (int)(w * (0.5 + 260.0 / 720));
        var text = display.Run("convert", png, "-crop", $"{right - left}x1+{left}+{row}", "+repage", "-depth", "8", "txt:-");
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
