using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloop.Audio;
using Gloop.Engine.Audio;
using Gloop.Engine.Core;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Input;
using Gloop.Engine.Platform;
using Gloop.Engine.Scenes;
using Gloop.Engine.Storage;
using Gloop.Shell;

namespace Gloop.Bench;

/// <summary>One engine frame of the main menu, headless: the pulse tween, the managers, the UI pass.</summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    private Runtime _runtime = null!;
    private readonly InputFrame _noInput = new();
    private string _dataDir = "";

    private sealed class QuietPlatform : IPlatform
    {
        public bool IsIPhone => false;
        public int SleepTimeout { get; set; }
        public void OpenUrl(string url) { }
        public void CaptureScreenshot(string path, int sizeFactor) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        _dataDir = Directory.CreateTempSubdirectory("gloop-bench-").FullName;
        var log = new DebugLog();
        var settings = new SettingsStore(Path.Combine(_dataDir, "settings.json"), log);
        settings.SetInt(PrivacyPolicy.AcceptedKey, PrivacyPolicy.Accepted);
        var scenes = new SceneLibrary(Path.Combine(assets, "scenes"), new ArtCatalog(Path.Combine(assets, "art")), new SynthClipLibrary(), GameAssembly.ComponentTypes());
        EventManager.instance = null;
        SoundManager.instance = null;
        ScreenShotsScript.instance = null;
        _runtime = new Runtime(new RuntimeServices(log, settings, new QuietPlatform(), new SilentAudioBackend(), scenes)) { ScreenSize = new Vector2(720, 1080) };
        _runtime.LoadSceneNow(SceneNames.MainMenu);
        for (int i = 0; i < 120; i++) _runtime.Step(_noInput);
    }

    [Benchmark]
    public void MenuFrame() => _runtime.Step(_noInput);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dataDir, recursive: true);
}
