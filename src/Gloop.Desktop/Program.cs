using Gloop.Desktop.Hosting;
using Gloop.Engine.Scenes;

namespace Gloop.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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

        GameSetup setup;
        try
        {
            setup = GameSetup.Create(options);
        }
        catch (Exception e) when (e is SetupException or SceneLoadException)
        {
            Console.Error.WriteLine("gloop: " + e.Message);
            return e is SetupException ? 2 : 1;
        }

        try
        {
            using var game = new GloopGame(setup);
            // A polite stop (Ctrl+C, a session ending) leaves through the normal exit, so queued
            // screenshots are written and the sound device is closed properly.
            using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; game.RequestExit(); });
            using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; game.RequestExit(); });
            game.Run();
            if (game.Failure != null) return Report(setup, game.Failure);
        }
        catch (Exception e)
        {
            return Report(setup, e);
        }
        return 0;
    }

    /// <summary>One line for the person at the terminal; the whole story goes to the log file.</summary>
    private static int Report(GameSetup setup, Exception e)
    {
        var line = e is SceneLoadException ? e.Message : $"stopped after an unexpected error: {e.GetType().Name}: {e.Message} (details in gloop.log)";
        setup.Log.Log("Gloop stopped: " + line);
        try
        {
            File.AppendAllText(Path.Combine(setup.DataDir, "gloop.log"), e + Environment.NewLine);
        }
        catch (IOException)
        {
            // The terminal line above still tells what happened.
        }
        return 1;
    }
}
