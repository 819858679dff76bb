using Gloop.Desktop.Audio;
using Gloop.Desktop.Input;
using Gloop.Desktop.Platform;
using Gloop.Desktop.Native;
using Gloop.Desktop.Rendering;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Storage;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;
using Gloop.Host.Window;
using Gloop.Host.Launch;
using Gloop.Host.Screenshots;
using Gloop.Host.Frames;

namespace Gloop.Desktop.Hosting;

/// <summary>
/// The window: a fixed 60 steps a second, paced by one timed wait a frame, the engine's frame, then
/// drawing, only when the picture differs from the one on screen.
/// </summary>
public sealed class GloopGame : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly LaunchOptions _options;
    private readonly Task<GameSetup> _pendingSetup;
    private readonly SingleGame _single;
    private GameSetup _setup = null!;
    private readonly InputFrame _frame = new();
    private PointerInput _pointer = null!;
    private Runtime _runtime = null!;
    private SceneRenderer _renderer = null!;
    private SpriteTextures _spriteTextures = null!;
    private TextureAtlas _atlas = null!;
    private RasterCache _rasterCache = null!;
    private SvgRasterizer _rasterizer = null!;
    private OpenAlAudioBackend _audio = null!;
    private FrameCapture _capture = null!;
    private HoldTally _holdTally = null!;
    private ScreenshotNotice _screenshotNotice = null!;
    private Point _windowSize;
    private bool _resizing;
    private long _framesDrawn;
    private long _updates;
    private const int SettingsRetryFrames = 300;
    private string _shownScene = "";
    private readonly FramePacer _pacer = new(Runtime.FixedDeltaTime);
    private readonly PresentGate _presents = new(RefreshSeconds);
    private long _frames;
    private bool _lastFrame;
    private int _drawnAloneSeen;
    private WindowExposure? _exposure;
    private bool _backBufferKept, _wholeFrame, _clearFrame;
    private Rectangle _drawnView;
    private float _noticeShown;
    private PartialFrameCheck? _partialCheck;

    /// <summary>Every frame is drawn for this long after the start, while the window is still being placed and shown.</summary>
    private const double SettlingSeconds = 1.5;

    /// <summary>How long after the last picture what only pictures use is let go: at once, but for a button pressed again straight away.</summary>
    private static readonly TimeSpan PicturesQuiet = TimeSpan.FromSeconds(0.5);

    /// <summary>The longest a still window goes without being drawn again.</summary>
    private const double RefreshSeconds = 1.0;

    public GloopGame(LaunchOptions options, Task<GameSetup> setup, SingleGame single)
    {
        _options = options;
        _single = single;
        _pendingSetup = setup;
        _graphics = new GraphicsDeviceManager(this) { SynchronizeWithVerticalRetrace = true, HardwareModeSwitch = false };
        // Textures up to 4096 pixels a side where the device takes them, as every desktop GL does: a
        // window taller than 2048 then still gets its background texel for pixel, and a screen's art
        // fits one atlas page.
        if (GraphicsAdapter.DefaultAdapter.IsProfileSupported(GraphicsProfile.HiDef)) _graphics.GraphicsProfile = GraphicsProfile.HiDef;
        // The pacer waits once a frame; MonoGame's fixed step would spin on the clock between steps,
        // and its sleep while the window is inactive would slow the game's steps.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.Title = "Gloop";
        Window.AllowUserResizing = true;
    }

    /// <summary>
    /// Volatile because another thread may set it while the game thread reads it in Update.
    /// </summary>
    private volatile bool _exitRequested;

    /// <summary>Asks the window to close at the next frame; safe from any thread.</summary>
    public void RequestExit() => _exitRequested = true;

    /// <summary>Set when a scene fails to build; the program reports it and exits.</summary>
    public Exception? Failure { get; private set; }

    protected override void Initialize()
    {
        StartupClock.Mark("device made");
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        _windowSize = _options.WindowWidth is int w && _options.WindowHeight is int h
            ? new Point(w, h)
            : ToPoint(WindowShape.Initial(display.Width, display.Height));
        _graphics.PreferredBackBufferWidth = _windowSize.X;
        _graphics.PreferredBackBufferHeight = _windowSize.Y;
        _graphics.ApplyChanges();
        Window.ClientSizeChanged += OnResized;
        RendererThreads.Forget();
        base.Initialize();
    }

    protected override void LoadContent()
    {
        // The setup was made on a worker while the device was; the window is still hidden, so a broken
        // first scene is reported before it shows.
        try
        {
            if (!_pendingSetup.Wait(TimeSpan.FromMinutes(1)))
            {
                Fail(new TimeoutException("start-up took too long"));
                return;
            }
            _setup = _pendingSetup.Result;
        }
        catch (AggregateException e)
        {
            Fail(e.GetBaseException());
            return;
        }
        _audio = new OpenAlAudioBackend(_setup.Log.Log);
        _rasterCache = new RasterCache(_setup.CacheDir, Path.Combine(AppContext.BaseDirectory, "assets", "rasters"));
        _rasterizer = new SvgRasterizer(_rasterCache);
        _atlas = new TextureAtlas(GraphicsDevice);
        _spriteTextures = new SpriteTextures(GraphicsDevice, _setup.Art, _rasterizer, _atlas);
        _renderer = NewRenderer(_atlas, _spriteTextures);
        _backBufferKept = KeptBackBuffer.Holds(GraphicsDevice);
        _partialCheck = PartialFrameCheck.FromEnvironment(GraphicsDevice, _renderer, _setup.Log);
        _setup.Platform.Thumbnails = new ThumbnailCamera(GraphicsDevice, _renderer);
        _setup.Platform.FullScreenState = () => _graphics.IsFullScreen;
        _setup.Platform.ToggleFullScreen = ToggleFullScreen;
        _setup.Platform.RequestQuit = RequestExit;
        // Made once SDL runs, since it watches SDL's events.
        _pointer = new PointerInput();
        Window.KeyDown += (_, e) => _pointer.Keys.Down((int)e.Key);
        Window.KeyUp += (_, e) => _pointer.Keys.Up((int)e.Key);
        Deactivated += (_, _) => _pointer.FocusLost();
        // Whatever covered the window may have taken its pixels with it.
        Activated += (_, _) => _presents.Invalidate();
        _exposure = WindowExposure.TryStart();
        var fingertip = CodeArt("common/fingertip.svg");
        _renderer.Fingertips = new FingertipDrawing(_spriteTextures, fingertip, _pointer.Mouse);
        // Pictures pack their art apart from the window's: art at four times the view lives only while
        // pictures are taken, and letting it go leaves the window's pages as they are.
        // Pictures keep the sides every profile allows: their art at four times the window, at 4096 a
        // side, took a held button's peak from 294 to 455 MB.
        var pictureAtlas = new TextureAtlas(GraphicsDevice, TextureLimits.Smallest);
        var pictureSprites = new SpriteTextures(GraphicsDevice, _setup.Art, _rasterizer, pictureAtlas);
        var pictureRenderer = NewRenderer(pictureAtlas, pictureSprites);
        pictureRenderer.Fingertips = new FingertipDrawing(pictureSprites, fingertip, _pointer.Mouse);
        _capture = new FrameCapture(GraphicsDevice, pictureRenderer, pictureAtlas, pictureSprites);
        _holdTally = new HoldTally(_setup.Log);
        _screenshotNotice = new ScreenshotNotice(GraphicsDevice, _spriteTextures, CodeArt("common/camera_off.svg"), _setup.Log);
        _runtime = _setup.CreateRuntime(_audio);
        _runtime.ScreenSize = ViewSize();
        try
        {
            _runtime.LoadSceneNow(_setup.StartScene);
        }
        catch (Exception e)
        {
            Fail(e);
        }
        StartupClock.Mark("first scene loaded");
    }

    protected override void Update(GameTime gameTime)
    {
        int steps = _pacer.WaitForSteps();
        for (int i = 0; i < steps; i++)
            if (!Step()) return;
        PlanDrawing();
        base.Update(gameTime);
    }

    /// <summary>One step of the game; false once it is failing or leaving.</summary>
    private bool Step()
    {
        if (Failure != null) return false;
        if (_setup.Validation.IsFaulted)
        {
            Fail(_setup.Validation.Exception!.GetBaseException());
            return false;
        }
        if (_exitRequested)
        {
            Exit();
            return false;
        }
        if (_pointer.Keys.TakePress((int)Keys.F11)) ToggleFullScreen();
        if (_single.RaiseAsked()) SdlNative.RaiseWindow(Window.Handle);
        // A setting the disk refused (the parents' note read on a full disk) is saved once it has room.
        if (++_updates % SettingsRetryFrames == 0) _setup.Settings.RetryUnsaved();

        var view = View();
        _runtime.ScreenSize = new Vector2(view.Width, view.Height);
        _setup.Platform.Captures.View = (view.Width, view.Height);
        var backBuffer = GraphicsDevice.PresentationParameters;
        _pointer.Read(_frame, Mouse.GetState(), view, new Vector2(backBuffer.BackBufferWidth, backBuffer.BackBufferHeight), IsActive);
        try
        {
            _runtime.Step(_frame);
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
        if (_runtime.CurrentSceneName != _shownScene)
        {
            _shownScene = _runtime.CurrentSceneName;
            _pointer.Mouse.CancelPins();
            _setup.Log.Log("Scene: " + _shownScene);
        }
        return true;
    }

    /// <summary>
    /// The frame's picture, if one was asked for, then whether the window needs drawing: not when it
    /// would show what it shows already. A picture always draws the window after it, since going back
    /// from the picture's render target to the window clears the window.
    /// </summary>
    private void PlanDrawing()
    {
        var view = View();
        _atlas.FitTo(view.Width, view.Height);
        bool pictureTaken = WriteScreenshot();
        _screenshotNotice.Update(_setup.Screenshots.IsFailing, _frame.SecondaryButton);
        _lastFrame = _options.Frames is long limit && ++_frames >= limit;
        if (!_frame.SecondaryButton && _setup.Screenshots.Buffers.ReleaseWhenQuiet(PicturesQuiet)) ReturnPictureMemory();
        ulong looks = _renderer.Signature(_runtime, view) ^ BitConverter.SingleToUInt32Bits(_screenshotNotice.Opacity);
        // A thumbnail drawn during the steps went through a render target too.
        bool thumbnailTaken = _renderer.DrawnAlone != _drawnAloneSeen;
        _drawnAloneSeen = _renderer.DrawnAlone;
        bool settling = StartupClock.MillisecondsSinceStart() < SettlingSeconds * 1000;
        bool exposed = _exposure?.Take() ?? false;
        bool forced = pictureTaken || thumbnailTaken || exposed || settling || _lastFrame;
        bool drawing = _presents.ShouldDraw(looks, forced);
        // The notice is drawn over the frame, so a part redrawn under it would get it blended twice.
        float notice = _screenshotNotice.Opacity;
        _wholeFrame = forced || !_backBufferKept || notice > 0f || _noticeShown > 0f;
        _clearFrame = forced || view != _drawnView;
        if (drawing) _noticeShown = notice;
        if (drawing || !_frame.SecondaryButton) _holdTally.Drawn(_frame.SecondaryButton, pictureTaken);
        if (!drawing) SuppressDraw();
    }

    protected override void Draw(GameTime gameTime)
    {
        if (Failure == null)
        {
            // Only the window's own drawing; benchmarks and tests count batches with it.
            long drawCallsBefore = GraphicsDevice.Metrics.DrawCount;
            var view = View();
            if (_renderer.DrawWindow(_runtime, view, _wholeFrame, _clearFrame)) _partialCheck?.AfterPartialFrame(_runtime, view);
            _drawnView = view;
            long drawCalls = GraphicsDevice.Metrics.DrawCount - drawCallsBefore;
            if (_framesDrawn++ == 0)
            {
                StartupClock.Mark("first frame drawn");
                _setup.Log.Log($"First frame drawn {StartupClock.MillisecondsSinceStart():0} ms after start");
                foreach (var line in StartupClock.Lines()) _setup.Log.Trace(line);
                // Kept off the way to the first frame; the bound holds from one start to the next.
                Task.Run(() => _rasterCache.Trim());
                _setup.StartLaterWork();
            }
            _screenshotNotice.Draw(view);
            if (_lastFrame)
            {
                _partialCheck?.Report();
                _setup.Log.Log($"Last frame: {drawCalls} draw calls; {_rasterizer.Drawn} drawings rasterised from SVG this run; {_presents.Drawn} of {_frames} frames drawn");
                Exit();
            }
        }
        base.Draw(gameTime);
    }

    private SceneRenderer NewRenderer(TextureAtlas atlas, SpriteTextures sprites) =>
        new(GraphicsDevice, atlas, sprites, new TextTextures(atlas), new PictureTextures(atlas, _setup.Log.Log));

    /// <summary>What only pictures used goes back to the system once they stop: their bands, the capture's target and the art drawn at their size.</summary>
    private void ReturnPictureMemory()
    {
        long before = Environment.WorkingSet;
        _capture.Release();
        MemoryReturn.Now();
        var gc = GC.GetGCMemoryInfo();
        _setup.Log.Log($"Pictures stopped: memory {before >> 20} MB, now {Environment.WorkingSet >> 20} MB; heap {gc.HeapSizeBytes >> 20} MB committed {gc.TotalCommittedBytes >> 20} MB");
    }

    /// <summary>The frame about to be drawn, at the asked size; the readback is here, the compression on workers.</summary>
    private bool WriteScreenshot()
    {
        if (!_setup.Platform.Captures.TryTake(out var name, out int factor)) return false;
        var view = View();
        var picture = _setup.Screenshots.Begin(name, view.Width * factor, view.Height * factor);
        return picture != null && _capture.Capture(_runtime, picture);
    }

    /// <summary>A drawing the host shows itself; a missing or broken one stops the start with its one line.</summary>
    private Gloop.Engine.Rendering.Sprite CodeArt(string artPath)
    {
        try
        {
            return _setup.Art.Get(artPath);
        }
        catch (Exception e) when (e is FormatException or FileNotFoundException)
        {
            throw new SetupException(e.Message);
        }
    }

    /// <summary>
    /// Failure is set before Exit because OnExiting and the guards in Update and Draw depend on it.
    /// </summary>
    private void Fail(Exception e)
    {
        Failure = e;
        Exit();
    }

    private Vector2 ViewSize()
    {
        var v = View();
        return new Vector2(v.Width, v.Height);
    }

    private Rectangle View()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (!_graphics.IsFullScreen) return new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        var box = WindowShape.CentredView(pp.BackBufferWidth, pp.BackBufferHeight);
        return new Rectangle(box.X, box.Y, box.Width, box.Height);
    }

    private static Point ToPoint(PixelSize size) => new(size.Width, size.Height);

    private void ToggleFullScreen()
    {
        _resizing = true;
        if (_graphics.IsFullScreen)
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowSize.X;
            _graphics.PreferredBackBufferHeight = _windowSize.Y;
        }
        else
        {
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.IsFullScreen = true;
            _graphics.PreferredBackBufferWidth = display.Width;
            _graphics.PreferredBackBufferHeight = display.Height;
        }
        _graphics.ApplyChanges();
        _resizing = false;
        _presents.Invalidate();
    }

    private void OnResized(object? sender, EventArgs e)
    {
        if (_resizing || _graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        var screen = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var corrected = ToPoint(WindowShape.Corrected(bounds.Width, bounds.Height, _windowSize.X, _windowSize.Y, screen.Width, screen.Height));
        _windowSize = corrected;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = corrected.X;
        _graphics.PreferredBackBufferHeight = corrected.Y;
        _graphics.ApplyChanges();
        _resizing = false;
        _presents.Invalidate();
    }

    /// <summary>Every way out (the window's close box, a polite stop, the frame limit) passes here while the GPU still works.</summary>
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // The runtime is told to quit only after a healthy run; it is null if the window closes
        // before loading got that far.
        if (Failure == null) _runtime?.Quit();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _setup?.Platform.Thumbnails?.Dispose();
        if (_pendingSetup.IsCompletedSuccessfully) _pendingSetup.Result.Screenshots.Dispose();
        _capture?.Dispose();
        _partialCheck?.Dispose();
        _screenshotNotice?.Dispose();
        _spriteTextures?.Dispose();
        _atlas?.Dispose();
        _pointer?.Dispose();
        _exposure?.Dispose();
        _audio?.Dispose();
        base.UnloadContent();
    }
}
