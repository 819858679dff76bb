using System.Numerics;
using Gloop.Audio;
using Gloop.Engine.Audio;
using Gloop.Engine.Composition;
using Gloop.Engine.Core;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Platform;
using Gloop.Engine.Scenes;
using Gloop.Engine.Storage;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Bench;

/// <summary>The game on the engine without a window (and without sound unless given a backend), on the real scene files, for timing frames.</summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("gloop-bench-").FullName;

    private sealed class QuietPlatform : IPlatform
    {
        public bool IsIPhone => false;
        public int SleepTimeout { get; set; }
        public Task<bool> OpenUrl(string url) => Task.FromResult(false);
        public bool CaptureScreenshot(string path, int sizeFactor) => true;
        public IReadOnlyList<string> SavedScreenshots() => Array.Empty<string>();
        public byte[]? RenderThumbnail(SceneObject subject, Bounds2 area, int pixels) => null;
    }

    /// <param name="audio">Where sound goes; silence unless a benchmark measures the sound path.</param>
    public HeadlessGame(IAudioBackend? audio = null)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var log = new DebugLog();
        var settings = new SettingsStore(Path.Combine(_dataDir, "settings.json"), log);
        settings.SetInt(PrivacyPolicy.AcceptedKey, PrivacyPolicy.Accepted);
        var scenes = new SceneLibrary(Path.Combine(assets, "scenes"), new ArtCatalog(Path.Combine(assets, "art")), new SynthClipLibrary(), GameAssembly.ComponentTypes());
        Runtime = EngineRuntime.Create(new RuntimeServices(log, settings, new QuietPlatform(), audio ?? new SilentAudioBackend(), scenes) { DataFolder = _dataDir, Wording = Gloop.Engine.Languages.Wording.Load(Path.Combine(assets, "text")) });
        Runtime.ScreenSize = new Vector2(720, 1080);
        Runtime.LoadSceneNow(SceneNames.MainMenu);
    }

    public Runtime Runtime { get; }

    /// <summary>The run's own data folder, removed afterwards.</summary>
    public string DataDir => _dataDir;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);
}
