using Gloop.Desktop.Hosting;
using Gloop.Desktop.Native;
using Gloop.Desktop.Platform;
using Gloop.Desktop.Rendering;
using System.Runtime.InteropServices;
using Gloop.Engine.Scenes;
using Gloop.Host.Launch;

namespace Gloop.Desktop;

public static class Program
{
    // A running copy answers within half a second of frames, a starting one within a tenth of one.
    private static readonly TimeSpan RaisePatience = TimeSpan.FromSeconds(3);

    public static int Main(string[] args)
    {
        StartupClock.Mark("main");
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("gloop: " + error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        GlibcMalloc.Tune();
        AlsaMessages.Capture();
        string dataDir;
        try
        {
            dataDir = GameSetup.Check(options);
        }
        catch (SetupException e)
        {
            Console.Error.WriteLine("gloop: " + e.Message);
            return 2;
        }
        catch (SceneLoadException e)
        {
            Console.Error.WriteLine("gloop: " + e.Message);
            return 1;
        }

        using var single = SingleGame.TryClaim(dataDir);
        if (single == null) return AlreadyOpen(dataDir);

        if (DisplayCheck.BeforeWindow() is string noDisplay)
        {
            Console.Error.WriteLine("gloop: " + noDisplay);
            return 1;
        }

        FitRendererThreads(options);

        // The log, settings and scenes are made on a worker while the (still hidden) window and its device
        // are made; a broken scene file is reported before the window shows.
        var setup = Task.Run(() => GameSetup.Create(options, dataDir));
        WindowIdentity.Claim();
        int code;
        GloopGame? game = null;
        try
        {
            // Disposed only after a run that ended well: after a failure, closing the display can hang.
            game = new GloopGame(options, setup, single);
            StartupClock.Mark("window made (hidden)");
            if (DisplayCheck.AfterWindow() is string unseen)
            {
                Console.Error.WriteLine("gloop: " + unseen);
                return LeaveAtOnce(1, setup);
            }
            // A polite stop (Ctrl+C, a session ending) leaves through the normal exit, so queued
            // screenshots are written and the sound device is closed properly.
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; game.RequestExit(); });
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; game.RequestExit(); });
            game.Run();
            if (game.Failure == null)
            {
                game.Dispose();
                return 0;
            }
            code = Report(setup, game.Failure);
        }
        catch (Exception e)
        {
            code = Report(setup, e);
        }
        return LeaveAtOnce(code, setup);
    }

    /// <summary>
    /// Another copy holds the folder: it is asked to come forward, and where it does not (it is stuck),
    /// a note on screen says so to those who cannot read the line.
    /// </summary>
    private static int AlreadyOpen(string dataDir)
    {
        var answer = SingleGame.AskHolderToRaise(dataDir, RaisePatience);
        Console.WriteLine($"gloop: Gloop is already open on {dataDir}" + answer switch
        {
            RaiseAnswer.Raised => "; its window comes to the front",
            RaiseAnswer.NotAnswered => ", but its window does not answer; close it before starting Gloop again",
            _ => "",
        });
        if (answer == RaiseAnswer.NotAnswered && DisplayCheck.BeforeWindow() == null) AlreadyOpenNote.ShowAndLeave(dataDir);
        return 0;
    }

    /// <summary>
    /// A run that failed leaves as soon as what it holds is written: the pictures asked for, the log.
    /// Start-up may still be at work on a worker; its files are replaced atomically, so leaving mid-way
    /// costs nothing.
    /// </summary>
    private static int LeaveAtOnce(int code, Task<GameSetup> setupTask)
    {
        // Waits without throwing: a failed start-up has been reported already.
        if (setupTask.ContinueWith(_ => { }).Wait(TimeSpan.FromSeconds(1)) && setupTask.IsCompletedSuccessfully)
        {
            setupTask.Result.Screenshots.Dispose();
            setupTask.Result.Log.Dispose();
        }
        QuickExit.Now(code);
        return code;
    }

    /// <summary>The window's size as it will open, for the software renderer's thread count, which must be known before the window is made.</summary>
    private static void FitRendererThreads(LaunchOptions options)
    {
        if (options.WindowWidth is int w && options.WindowHeight is int h) RendererThreads.FitTo(w, h);
        else if (SdlNative.TryGetDesktopSize(out int screenWidth, out int screenHeight))
        {
            var size = Gloop.Host.Window.WindowShape.Initial(screenWidth, screenHeight);
            RendererThreads.FitTo(size.Width, size.Height);
        }
    }

    /// <summary>One line for the person at the terminal; the whole story goes to the log file when it can.</summary>
    private static int Report(Task<GameSetup> setupTask, Exception e)
    {
        e = e is AggregateException a ? a.GetBaseException() : e;
        if (e is SceneLoadException or SetupException)
        {
            Console.Error.WriteLine("gloop: " + e.Message);
            return 1;
        }
        var line = $"stopped after an unexpected error: {e.GetType().Name}: {e.Message}";
        Console.Error.WriteLine("gloop: " + line + (WriteDetails(setupTask, e) is string log ? $" (details in {log})" : ""));
        return 1;
    }

    /// <returns>The log file the details went to, or null when they could not be written.</returns>
    private static string? WriteDetails(Task<GameSetup> setupTask, Exception e)
    {
        if (!setupTask.IsCompletedSuccessfully) return null;
        var setup = setupTask.Result;
        var log = Path.Combine(setup.DataDir, "gloop.log");
        try
        {
            setup.Log.Dispose();
            File.AppendAllText(log, "Gloop stopped: " + e + Environment.NewLine);
            return log;
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
