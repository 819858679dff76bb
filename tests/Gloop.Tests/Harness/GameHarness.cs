using System.Numerics;
using Gloop.Audio;
using Gloop.AdSdks;
using Gloop.Engine.Composition;
using Gloop.Engine.Core;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Input;
using Gloop.Engine.Scenes;
using Gloop.Engine.Storage;
using Gloop.Engine.Languages;
using Gloop.Engine.UI;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Harness;

/// <summary>
/// The real game on the engine without a window: real scene files, a fixed clock, a screen of
/// 720 x 1080 pixels (so canvas units and pixels match), fingers placed in world or canvas units.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public static readonly string AssetsDir = Path.Combine(AppContext.BaseDirectory, "assets");
    private static readonly SynthClipLibrary Clips = new();
    private static readonly ArtCatalog Art = new(Path.Combine(AssetsDir, "art"));

    /// <summary>A fresh wording per game, in English unless a test chooses another language.</summary>
    public static Wording ReadWording() => Wording.Load(Path.Combine(AssetsDir, "text"));

    private readonly InputFrame _frame = new();
    private readonly bool _ownsDataDir;

    /// <param name="privacyAccepted">Most tests want the menu without the parents' note in front of it.</param>
    /// <param name="trace">Logs the state lines a window test waits for, as --trace does.</param>
    public GameHarness(string? dataDir = null, bool iPhone = false, bool privacyAccepted = true, bool trace = false)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("gloop-test-").FullName;
        Log = new DebugLog { Tracing = trace };
        Settings = new SettingsStore(Path.Combine(DataDir, "settings.json"), Log);
        if (privacyAccepted && !Settings.HasKey(PrivacyPolicy.AcceptedKey)) Settings.SetInt(PrivacyPolicy.AcceptedKey, PrivacyPolicy.Accepted);
        Platform = new FakePlatform { IsIPhone = iPhone };
        Scenes = new SceneLibrary(Path.Combine(AssetsDir, "scenes"), Art, Clips, GameAssembly.ComponentTypes());
        Runtime = EngineRuntime.Create(new RuntimeServices(Log, Settings, Platform, Audio, Scenes) { DataFolder = DataDir, Wording = Wording });
        Runtime.ScreenSize = new Vector2(720, 1080);
        Play.AdNetworks = new AdNetworks(Runtime, AdSimulation);
    }

    public string DataDir { get; }
    public DebugLog Log { get; }
    public SettingsStore Settings { get; }
    public FakePlatform Platform { get; }
    public RecordingAudio Audio { get; } = new();

    /// <summary>How the ad networks behave; set it before the menu starts, or change it for the next operation.</summary>
    public AdSimulation AdSimulation { get; } = new();
    public AdNetworks AdNetworks => Play.AdNetworks!;
    public SceneLibrary Scenes { get; }
    public Wording Wording { get; } = ReadWording();
    public Runtime Runtime { get; }

    public float Time => Runtime.Time;

    /// <summary>The state lines logged so far, without their prefix.</summary>
    public IEnumerable<string> TraceLines =>
        Log.Lines.Where(l => l.StartsWith(DebugLog.TracePrefix, StringComparison.Ordinal)).Select(l => l[DebugLog.TracePrefix.Length..]);
    public string Scene => Runtime.CurrentSceneName;

    /// <summary>What this run carries between screens: the choices made so far and the managers.</summary>
    public PlayState Play => PlayState.Of(Runtime);

    public GameHarness Start(string scene = GameAssembly.StartScene)
    {
        Runtime.LoadSceneNow(scene);
        Step();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(_frame);
            _frame.Clear();
        }
    }

    /// <summary>Runs one frame on input made elsewhere (the desktop host's finger table, a monkey).</summary>
    public void Step(InputFrame frame) => Runtime.Step(frame);

    /// <summary>Runs whole frames until at least the given number of seconds has passed.</summary>
    public void Wait(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds * 60f - 1e-3f)));

    public void RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int frames = (int)(maxSeconds * 60f);
        for (int i = 0; i < frames && !condition(); i++) Step();
        if (!condition()) throw new TimeoutException($"condition not met within {maxSeconds} s (scene {Scene}, t = {Time:0.00})");
    }

    // ---- objects ----

    public SceneObject Find(string path) =>
        FindIn(Runtime.SceneRoot, path) ?? FindIn(Runtime.PersistentRoot, path) ?? throw new KeyNotFoundException($"no object '{path}' in {Scene}");

    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new KeyNotFoundException($"'{path}' has no {typeof(T).Name}");

    private static SceneObject? FindIn(SceneObject root, string path)
    {
        int slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        var top = root.Find(head);
        return top == null ? null : slash < 0 ? top : top.FindPath(path[(slash + 1)..]);
    }

    public int CountObjects(string name) => Count(Runtime.SceneRoot, name) + Count(Runtime.PersistentRoot, name);

    private static int Count(SceneObject node, string name) => node.Children.Sum(c => (c.Name == name && !c.IsDestroyed ? 1 : 0) + Count(c, name));

    // ---- fingers ----

    public static Vector2 WorldToScreen(Vector2 world) => new((world.X / 7.2f + 0.5f) * 720f, (0.5f - world.Y / 10.8f) * 1080f);

    public static Vector2 CanvasToScreen(Vector2 canvas) => Canvas.CanvasToScreen(canvas, new Vector2(720, 1080));

    /// <summary>Puts one frame of finger input (in screen pixels) and runs the frame.</summary>
    public void Finger(Vector2 screen, TouchPhase phase, int fingerId = 0)
    {
        _frame.AddTouch(new Touch(fingerId, screen, phase));
        Step();
    }

    public void Fingers(params Touch[] touches)
    {
        foreach (var t in touches) _frame.AddTouch(t);
        Step();
    }

    public void TapScreen(Vector2 screen)
    {
        Finger(screen, TouchPhase.Began);
        Finger(screen, TouchPhase.Ended);
    }

    public void TapWorld(float x, float y) => TapScreen(WorldToScreen(new Vector2(x, y)));

    /// <summary>Presses and releases a UI control at the centre of its rect.</summary>
    public void Click(string path)
    {
        var rect = Get<RectTransform>(path);
        TapScreen(CanvasToScreen(rect.CanvasBounds.Center));
    }

    /// <summary>Presses Esc for one frame.</summary>
    public void PressBack()
    {
        _frame.BackPressed = true;
        Step();
    }

    public void HoldSecondaryButton(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _frame.SecondaryButton = true;
            Step();
        }
    }

    public void Dispose()
    {
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
