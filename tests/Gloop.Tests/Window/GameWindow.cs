using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>
/// The built game running in a private X server, with helpers to click, take screenshots and wait, as
/// a person at the window would. The game runs with --trace and its log file is followed, so a test
/// waits for the line that says a step is done rather than for a guess of how long it takes.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private const int PollMs = 20;

    private readonly XDisplay _display;
    private readonly Process _game;
    private readonly LogFollower _log;
    private readonly ITestOutputHelper _output;
    private int _awaited;

    private GameWindow(XDisplay display, string work, Process game, string? wav, ITestOutputHelper output, LogFollower log)
    {
        _display = display;
        Work = work;
        _game = game;
        Wav = wav;
        _output = output;
        _log = log;
        // Nothing is read from the console, but a full pipe would stop the game.
        game.OutputDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
    }

    public string Work { get; }
    private bool _ownsWork;
    public string? Wav { get; }
    public XDisplay Display => _display;
    public Process Process => _game;
    public int X { get; private set; }
    public int Y { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Starts the game and waits for its menu; where the tools are missing the test is skipped (failed on CI).</summary>
    /// <param name="environment">More variables for the game's process, for example a PATH with stand-in programs first.</param>
    /// <param name="dataDir">A data folder that outlives this run, for a test that starts the game again; the caller removes it.</param>
    /// <param name="scene">The scene to start on (and wait for) instead of the menu.</param>
    /// <param name="arguments">More flags for the game, for example how the simulated ads behave.</param>
    public static GameWindow Open(ITestOutputHelper output, string window, bool recordSound = false, long? frames = null,
        IReadOnlyDictionary<string, string>? environment = null, string? dataDir = null, string scene = "Main_Menue",
        IReadOnlyList<string>? arguments = null) =>
        Launch(output, window, recordSound, frames, environment, dataDir, scene, arguments, DesktopProcess.Start);

    /// <summary>
    /// Starts two copies on one data folder at the same moment, as a parent's double click does, and
    /// returns the one that stays once its first frame is drawn; <paramref name="other"/> is what the
    /// one that left said. Fails if both stay or neither does.
    /// </summary>
    public static GameWindow OpenTwoTogether(ITestOutputHelper output, string window, string dataDir, out CopyThatLeft other,
        string scene = "Main_Menue", IReadOnlyList<string>? arguments = null)
    {
        CopyThatLeft? left = null;
        var game = Launch(output, window, false, null, null, dataDir, scene, arguments, (args, variables) =>
        {
            var (stays, went) = StartTwoTogether(args, variables);
            left = went;
            return stays;
        });
        other = left!;
        return game;
    }

    /// <summary>The copy that found the folder taken: its exit code and everything it printed.</summary>
    public sealed record CopyThatLeft(int Code, string Out, string Err);

    private static (Process Stays, CopyThatLeft Went) StartTwoTogether(IEnumerable<string> args, IDictionary<string, string> variables)
    {
        var copies = new[] { DesktopProcess.Start(args, variables), DesktopProcess.Start(args, variables) };
        // Nothing is read before one has left: the one that stays is read line by line from then on, as a
        // copy started alone is, and the one line the other prints fits in the pipe meanwhile.
        if (!Task.WhenAny(copies.Select(c => c.WaitForExitAsync())).Wait(TimeSpan.FromSeconds(30)))
        {
            foreach (var c in copies) c.Kill(true);
            throw new TimeoutException("two copies on one data folder both kept running for 30 s");
        }
        var went = copies.First(c => c.HasExited);
        var left = new CopyThatLeft(went.ExitCode, went.StandardOutput.ReadToEnd(), went.StandardError.ReadToEnd());
        went.Dispose();
        return (copies.Single(c => c != went), left);
    }

    private static GameWindow Launch(ITestOutputHelper output, string window, bool recordSound, long? frames,
        IReadOnlyDictionary<string, string>? environment, string? dataDir, string scene, IReadOnlyList<string>? arguments,
        Func<IEnumerable<string>, IDictionary<string, string>, Process> start)
    {
        XDisplay.RequireTools();
        var display = XDisplay.Start();
        var work = dataDir ?? Directory.CreateTempSubdirectory("gloop-window-").FullName;
        var variables = new Dictionary<string, string>(environment ?? new Dictionary<string, string>()) { ["DISPLAY"] = display.Name };
        string? wav = null;
        if (recordSound)
        {
            wav = Path.Combine(work, "out.wav");
            var conf = Path.Combine(work, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
            variables["ALSOFT_CONF"] = conf;
        }
        // The lines the test waits for are read from gloop.log, so the console may stay quiet.
        var args = new List<string> { "--data-dir", work, "--window", window, "--trace" };
        if (frames is long n) args.AddRange(new[] { "--frames", n.ToString(CultureInfo.InvariantCulture) });
        if (scene != "Main_Menue") args.AddRange(new[] { "--scene", scene });
        if (arguments != null) args.AddRange(arguments);
        // Made before the game starts, so it skips what an earlier run left in the log and misses nothing of this one.
        var log = new LogFollower(Path.Combine(work, "gloop.log"));
        Process started;
        try
        {
            started = start(args, variables);
        }
        catch
        {
            display.Dispose();
            throw;
        }
        var game = new GameWindow(display, work, started, wav, output, log) { _ownsWork = dataDir == null };
        game.Await("Scene: " + scene, 30, scene + " to open");
        // SDL keeps the buttons' state from the events its window was sent: a press made before the
        // window is on screen never reaches it, and a button held from then on reads as up.
        game.WaitUntil(() => game.Logged("First frame drawn") || game._game.HasExited, 30);
        var id = display.Run("xdotool", "search", "--sync", "--name", "^Gloop$").Split('\n')[0].Trim();
        var values = display.Run("xdotool", "getwindowgeometry", "--shell", id).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        (game.X, game.Y, game.Width, game.Height) = (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
        return game;
    }

    private void WaitUntil(Func<bool> condition, int seconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < seconds) Thread.Sleep(20);
    }

    public bool Logged(string text, int times = 1) => _log.Lines().Count(l => l.Contains(text)) >= times;

    /// <summary>The latest logged line that contains the text, if any.</summary>
    public string? LastLogged(string text) => _log.Lines().LastOrDefault(l => l.Contains(text));

    public int Count(string line) => _log.Lines().Count(l => l == line);

    /// <summary>
    /// Waits for the next line, after the one awaited last, that contains <paramref name="text"/>: a
    /// state line ("trace: ready Broax") or a scene line ("Scene: MixtureScene"). A step that went
    /// wrong fails here, named, with the lines the game logged since the step before.
    /// </summary>
    public void Await(string text, int seconds, string step)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var lines = _log.Lines();
            for (int i = _awaited; i < lines.Count; i++)
            {
                if (!lines[i].Contains(text)) continue;
                _output.WriteLine($"{watch.Elapsed.TotalSeconds,5:0.0} s  {step}: {lines[i]}");
                _awaited = i + 1;
                return;
            }
            if (watch.Elapsed.TotalSeconds > seconds || _game.HasExited)
            {
                var seen = lines.Skip(_awaited).TakeLast(20);
                throw new TimeoutException($"{step}: no line with '{text}' within {seconds} s{(_game.HasExited ? " (the game has ended)" : "")}; " +
                    $"the game logged since the step before:\n  " + string.Join("\n  ", seen));
            }
            Thread.Sleep(PollMs);
        }
    }

    /// <summary>What the game logged before a press cannot answer it: the wait for its line starts here.</summary>
    private void PressFromNow() => _awaited = _log.Lines().Count;

    /// <summary>Waits for a state line of the game: "ready Broax", "pouring Bowl", "done MixtureScene".</summary>
    public void AwaitState(string state, string step, int seconds = 20) => Await("trace: " + state, seconds, step);

    public void AwaitScene(string scene, int seconds = 15) => Await("Scene: " + scene, seconds, "reach " + scene);

    public void WaitFor(Func<bool> condition, int seconds, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("waited too long for " + what);
            Thread.Sleep(PollMs);
        }
    }

    private void Xdotool(params string[] args) => _display.Run("xdotool", args);

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void MoveTo(int x, int y) => Xdotool("mousemove", Text(X + x), Text(Y + y));

    /// <summary>A press and release with pauses, so the game sees them on different frames.</summary>
    public void ClickAt(int x, int y, int button = 1, int holdMs = 150)
    {
        MoveTo(x, y);
        Thread.Sleep(150);
        Xdotool("mousedown", Text(button));
        Thread.Sleep(holdMs);
        Xdotool("mouseup", Text(button));
    }

    /// <summary>Clicks a point of the 720 x 1080 canvas (origin at the centre, y up).</summary>
    public void ClickCanvas(double cx, double cy) => ClickAt((int)(Width * (0.5 + cx / 720)), (int)(Height * (0.5 - cy / 1080)));

    /// <summary>
    /// Clicks the control at a point of the canvas, letting go only once the game says the press
    /// landed on it: a screen busy drawing its first frames cannot miss a short press.
    /// </summary>
    public void ClickControl(string name, double cx, double cy)
    {
        MoveTo((int)(Width * (0.5 + cx / 720)), (int)(Height * (0.5 - cy / 1080)));
        Thread.Sleep(150);
        PressFromNow();
        Xdotool("mousedown", "1");
        AwaitState("pressed " + name, "press " + name, seconds: 10);
        Xdotool("mouseup", "1");
    }

    /// <summary>Window pixels of a world point, through the 7.2 x 10.8 view centred on the camera.</summary>
    public (int X, int Y) WorldToWindow(double wx, double wy) => ((int)(Width * (0.5 + wx / 7.2)), (int)(Height * (0.5 - wy / 10.8)));

    /// <summary>Clicks a world point, letting go only once the game has seen the finger come down.</summary>
    public void ClickWorld(double wx, double wy)
    {
        var (x, y) = WorldToWindow(wx, wy);
        MoveTo(x, y);
        Thread.Sleep(150);
        PressFromNow();
        Xdotool("mousedown", "1");
        AwaitState("finger 0 down", $"press at ({wx:0.##}, {wy:0.##})", seconds: 10);
        Xdotool("mouseup", "1");
    }

    /// <summary>Presses at one world point, moves in small steps to another, and holds there.</summary>
    public void DragWorld(double fromX, double fromY, double toX, double toY, int steps = 12)
    {
        var (x0, y0) = WorldToWindow(fromX, fromY);
        var (x1, y1) = WorldToWindow(toX, toY);
        MoveTo(x0, y0);
        Thread.Sleep(150);
        Xdotool("mousedown", "1");
        Thread.Sleep(100);
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
            Thread.Sleep(35);
        }
    }

    public void Release() => Xdotool("mouseup", "1");

    /// <summary>Presses and lets go of a key (an X key name, such as F11) with the pointer over the window, where keys go.</summary>
    public void PressKey(string key)
    {
        MoveTo(Width / 2, Height / 2);
        Xdotool("key", key);
    }

    /// <summary>The game's resident memory now, in MB.</summary>
    public long ResidentMegabytes() =>
        File.ReadLines($"/proc/{_game.Id}/status").Where(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024).Single();

    /// <summary>Holds the right button in the middle of the window until that many frames have saved a picture, however busy the machine is.</summary>
    public void HoldSecondaryButton(int pictures)
    {
        MoveTo(Width / 2, Height / 2);
        Thread.Sleep(150);
        Xdotool("mousedown", "3");
        for (int i = 1; i <= pictures; i++) Await("Screen Shot", 10, $"picture {i} of the held button");
        Xdotool("mouseup", "3");
    }

    /// <summary>
    /// Presses at one world point and, once the game says the finger holds <paramref name="item"/>,
    /// moves in small steps to another and holds there: a busy game cannot see the press somewhere
    /// along the way.
    /// </summary>
    public void CarryWorld(string item, double fromX, double fromY, double toX, double toY, int steps = 12)
    {
        var (x0, y0) = WorldToWindow(fromX, fromY);
        var (x1, y1) = WorldToWindow(toX, toY);
        MoveTo(x0, y0);
        Thread.Sleep(150);
        PressFromNow();
        Xdotool("mousedown", "1");
        AwaitState("held " + item, "take " + item, seconds: 5);
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
            Thread.Sleep(35);
        }
    }

    /// <summary>How many pixels differ between two screenshots.</summary>
    public int Difference(string a, string b)
    {
        var start = new ProcessStartInfo("compare") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "-metric", "AE", "-fuzz", "8%", a, b, "null:" }) start.ArgumentList.Add(arg);
        using var p = Process.Start(start)!;
        var text = p.StandardError.ReadToEnd().Trim();
        p.WaitForExit();
        return (int)double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
    }

    public string Shot(string name)
    {
        var path = Path.Combine(Work, name);
        _display.Run("import", "-window", "root", "-crop", $"{Width}x{Height}+{X}+{Y}", "+repage", path);
        var keep = Environment.GetEnvironmentVariable("GLOOP_SHOTS");
        if (!string.IsNullOrEmpty(keep)) File.Copy(path, Path.Combine(keep, name), overwrite: true);
        return path;
    }

    /// <summary>
    /// Takes screenshots until one shows what <paramref name="shows"/> looks for. A state line is logged
    /// by the frame that reached the state, before that frame is on the screen, and a loaded machine may
    /// take a while to draw it.
    /// </summary>
    public string ShotWhen(string name, Func<string, bool> shows, int seconds, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var path = Shot(name);
            if (shows(path)) return path;
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"waited too long for {what} on the screen");
            Thread.Sleep(PollMs);
        }
    }

    public void Dispose()
    {
        if (!_game.HasExited) _game.Kill(true);
        _game.Dispose();
        _display.Dispose();
        if (_ownsWork) Directory.Delete(Work, recursive: true);
    }
}
