using Gloop.Audio;
using Gloop.Desktop.Platform;
using Gloop.AdSdks;
using Gloop.Engine.Audio;
using Gloop.Engine.Composition;
using Gloop.Engine.Core;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Scenes;
using Gloop.Engine.Storage;
using Gloop.Engine.Languages;
using Gloop.Engine.UI;
using Gloop.Host.Language;
using Gloop.Host.Launch;
using Gloop.Host.Screenshots;
using Gloop.Run;

namespace Gloop.Desktop.Hosting;

/// <summary>Everything the window needs that does not depend on the window: folders, log, settings, scenes.</summary>
public sealed class GameSetup
{
    private readonly SynthClipLibrary _clips;

    private GameSetup(LaunchOptions options, string dataDir, DebugLog log, SettingsStore settings, ArtCatalog art, SceneLibrary scenes, string startScene, Wording wording, SynthClipLibrary clips)
    {
        _clips = clips;
        Wording = wording;
        Options = options;
        DataDir = dataDir;
        Log = log;
        Settings = settings;
        Art = art;
        Scenes = scenes;
        StartScene = startScene;
        Screenshots = new ScreenshotWriter(Path.Combine(dataDir, "screenshots"), log);
        Platform = new DesktopPlatform(log, Screenshots, AssetsDir);
        CacheDir = Path.Combine(DataFolders.DefaultCacheDir(), "art");
    }

    public LaunchOptions Options { get; }
    public string DataDir { get; }
    public string CacheDir { get; }
    public DebugLog Log { get; }
    public SettingsStore Settings { get; }
    public ArtCatalog Art { get; }
    public SceneLibrary Scenes { get; }
    public Wording Wording { get; }
    public DesktopPlatform Platform { get; }
    public ScreenshotWriter Screenshots { get; }
    public string StartScene { get; }

    /// <summary>The work of <see cref="StartLaterWork"/>; faults with the first broken file.</summary>
    public Task Validation { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Once the first frame is on screen, on one worker: the sounds are synthesised (the first screen's
    /// first), then every other scene is built and every drawing read once, so a broken file still stops
    /// the game at start rather than halfway through a game. Before the first frame they only competed
    /// with it for the processor and the collector; one after the other, their working memory does not
    /// pile up, and what each leaves free is handed back. A sound played before its clip is ready is made
    /// at once by the mixer's own request.
    /// </summary>
    public void StartLaterWork()
    {
        Validation = Task.Run(async () =>
        {
            // What only the first frame needed (the rasters on their way into the atlas, the shaders'
            // compiling) goes back before the later work piles its own on top of it.
            HandMemoryBack("the first frame");
            await _clips.WarmUpAsync();
            Log.Trace($"sounds all in the cache {StartupClock.MillisecondsSinceStart():0} ms after start");
            foreach (var name in Scenes.Names)
                if (!string.Equals(name, StartScene, StringComparison.OrdinalIgnoreCase)) Scenes.Build(name);
            ArtCheck.ReadAll(Art);
            Log.Trace($"every scene and drawing read {StartupClock.MillisecondsSinceStart():0} ms after start");
            // The scenes built and drawings read to check them are garbage now; the menu need not keep their room.
            HandMemoryBack("the checks");
        });
    }

    private void HandMemoryBack(string after)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        MemoryReturn.Now();
        Log.Trace($"memory handed back after {after} in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");
    }

    internal static string AssetsDir => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// The quick checks that must pass before a window opens: the data folder can be made and the first
    /// scene exists. Throws <see cref="SetupException"/> with a one-line reason.
    /// </summary>
    public static string Check(LaunchOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? DataFolders.DefaultDataDir());
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SetupException($"cannot use the data folder '{dataDir}': {e.Message}");
        }
        var start = options.Scene ?? GameAssembly.StartScene;
        var scenes = Path.Combine(AssetsDir, "scenes");
        var present = Directory.Exists(scenes)
            ? Directory.EnumerateFiles(scenes, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet(StringComparer.OrdinalIgnoreCase)
            : new HashSet<string>();
        // A file missing from the install would otherwise only show when the child gets to its screen.
        var missing = SceneNames.All.Where(n => !present.Contains(n)).Select(n => n + ".json").ToList();
        if (missing.Count > 0) throw new SceneLoadException(string.Join(", ", missing), "", $"missing from {scenes}");
        if (!present.Contains(start)) throw new SetupException($"there is no scene named '{start}'");
        return dataDir;
    }

    /// <summary>Prepares a run after <see cref="Check"/>; made on a worker while the window opens.</summary>
    public static GameSetup Create(LaunchOptions options, string dataDir)
    {
        var log = new DebugLog { Tracing = options.Trace };
        var logFile = Path.Combine(dataDir, "gloop.log");
        // A player at a terminal is told where the log is, in one line; the log itself is for whoever looks.
        if (options.Verbose) log.AddSink(Console.WriteLine);
        if (log.AttachFile(logFile))
        {
            if (!options.Verbose) Console.WriteLine($"gloop: the log is in {logFile}");
        }
        else if (!options.Verbose) Console.WriteLine($"gloop: cannot write the log to {logFile}; --verbose prints it here");
        AlsaMessages.SendTo(log);
        StaleTempFiles.Remove(log, dataDir, Path.Combine(dataDir, "screenshots"));
        var settings = new SettingsStore(Path.Combine(dataDir, "settings.json"), log);

        var art = new ArtCatalog(Path.Combine(AssetsDir, "art"));
        var clips = new SynthClipLibrary(holdUntilWarmUp: true, new ClipCache(Path.Combine(DataFolders.DefaultCacheDir(), "sounds"), SynthClipLibrary.RecipesBuild));
        var scenes = new SceneLibrary(Path.Combine(AssetsDir, "scenes"), art, clips, GameAssembly.ComponentTypes());
        var start = options.Scene ?? GameAssembly.StartScene;
        // The first scene is built now, while the window is being made, so a broken one is reported before
        // the window shows; every other scene waits for the first frame (see StartLaterWork).
        scenes.Build(start);
        StartupClock.Mark("first scene built");
        var wording = ReadWording();
        LanguageChoice.Apply(wording, settings, SystemLanguage.Find(wording.Languages), log);
        return new GameSetup(options, dataDir, log, settings, art, scenes, start, wording, clips);
    }

    private static Wording ReadWording()
    {
        try
        {
            return Wording.Load(Path.Combine(AssetsDir, "text"));
        }
        catch (WordingException e)
        {
            throw new SetupException(e.Message);
        }
    }

    /// <summary>The game's runtime, whose ad manager gets the networks the command line asked for.</summary>
    public Runtime CreateRuntime(IAudioBackend audio)
    {
        var runtime = EngineRuntime.Create(new RuntimeServices(Log, Settings, Platform, audio, Scenes) { DataFolder = DataDir, Wording = Wording });
        PlayState.Of(runtime).AdNetworks = new AdNetworks(runtime, Options.Ads.Simulation());
        return runtime;
    }
}

/// <summary>A reason the game cannot start, worded for the person who launched it.</summary>
public sealed class SetupException(string message) : Exception(message);
