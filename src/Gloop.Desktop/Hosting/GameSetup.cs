using Gloop.Audio;
using Gloop.Desktop.Platform;
using Gloop.Engine.Audio;
using Gloop.Engine.Core;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Scenes;
using Gloop.Engine.Storage;

namespace Gloop.Desktop.Hosting;

/// <summary>Everything the window needs that does not depend on the window: folders, log, settings, scenes.</summary>
public sealed class GameSetup
{
    private GameSetup(LaunchOptions options, string dataDir, DebugLog log, SettingsStore settings, ArtCatalog art, SceneLibrary scenes, string startScene)
    {
        Options = options;
        DataDir = dataDir;
        Log = log;
        Settings = settings;
        Art = art;
        Scenes = scenes;
        StartScene = startScene;
        Platform = new DesktopPlatform(log);
        CacheDir = Path.Combine(DataFolders.DefaultCacheDir(), "art");
    }

    public LaunchOptions Options { get; }
    public string DataDir { get; }
    public string CacheDir { get; }
    public DebugLog Log { get; }
    public SettingsStore Settings { get; }
    public ArtCatalog Art { get; }
    public SceneLibrary Scenes { get; }
    public DesktopPlatform Platform { get; }
    public string StartScene { get; }

    /// <summary>Prepares a run; throws <see cref="SetupException"/> with a one-line reason when it cannot.</summary>
    public static GameSetup Create(LaunchOptions options)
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
        var log = new DebugLog();
        log.AddSink(Console.WriteLine);
        log.AttachFile(Path.Combine(dataDir, "gloop.log"));
        var settings = new SettingsStore(Path.Combine(dataDir, "settings.json"), log);

        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var art = new ArtCatalog(Path.Combine(assets, "art"));
        var clips = new SynthClipLibrary();
        _ = clips.WarmUpAsync();
        var scenes = new SceneLibrary(Path.Combine(assets, "scenes"), art, clips, GameAssembly.ComponentTypes());

        var start = options.Scene ?? GameAssembly.StartScene;
        if (!scenes.Contains(start)) throw new SetupException($"there is no scene named '{start}'");
        // Build every scene once, so a broken file is reported now and not halfway through a game.
        foreach (var name in scenes.Names) scenes.Build(name);
        return new GameSetup(options, dataDir, log, settings, art, scenes, start);
    }

    public RuntimeServices CreateServices(IAudioBackend audio) => new(Log, Settings, Platform, audio, Scenes);
}

/// <summary>A reason the game cannot start, worded for the person who launched it.</summary>
public sealed class SetupException(string message) : Exception(message);
