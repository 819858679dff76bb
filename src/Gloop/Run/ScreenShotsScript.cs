using Gloop.Engine.Core;
using Gloop.Engine.Scenes;

namespace Gloop.Run;

/// <summary>
/// Saves a numbered screenshot at four times the window's size every drawn frame the right button is
/// held. A number is never used twice: the first is above both the stored counter and every picture
/// already in the folder, so a lost or reset counter cannot lead to an earlier picture being replaced.
/// </summary>
public sealed class ScreenShotsScript : Behaviour
{
    public const string CounterKey = "capturescreenshot";
    public const int SizeFactor = 4;

    /// <summary>A held button makes a picture every frame; the counter reaches the disk once a second of frames, on release and at exit.</summary>
    public const int StoreIntervalFrames = 60;

    [RuntimeState] public int imagenumber;

    private bool _isInstance;
    private bool _unstored;
    private long _storedAtFrame = long.MinValue / 2;
    private bool _exhaustionReported;

    public override void Awake()
    {
        var play = PlayState.Of(Runtime);
        play.Screenshots = PersistentSingleton.Claim(play.Screenshots, this);
        _isInstance = play.Screenshots == this;
    }

    public override void Start()
    {
        if (!_isInstance) return;
        var services = Runtime.Services;
        if (!services.Settings.HasKey(CounterKey)) services.Settings.SetInt(CounterKey, 1);
        int stored = Math.Max(services.Settings.GetInt(CounterKey, 0), 0);
        int onDisk = ScreenshotNumbers.Highest(services.Platform.SavedScreenshots());
        // A counter at the very end (a hand edit, a damaged file) would stop pictures for good; the
        // folder shows which numbers are really taken, and no name in it is ever replaced.
        imagenumber = stored == int.MaxValue && onDisk < int.MaxValue ? onDisk : Math.Max(stored, onDisk);
    }

    public override void Update()
    {
        if (!_isInstance) return;
        if (!Runtime.Input.SecondaryButton)
        {
            if (_unstored) Store();
            return;
        }
        if (imagenumber == int.MaxValue)
        {
            if (!_exhaustionReported) Runtime.Services.Log.Log("Screenshot numbers are used up; no more pictures are saved");
            _exhaustionReported = true;
            return;
        }
        int next = imagenumber + 1;
        // A refused capture makes no file, so its number stays free for the next frame.
        if (!Runtime.Services.Platform.CaptureScreenshot(ScreenshotNumbers.FileName(next), SizeFactor)) return;
        Runtime.Services.Log.Log("Screen Shot");
        imagenumber = next;
        _unstored = true;
        if (Runtime.FrameCount - _storedAtFrame >= StoreIntervalFrames) Store();
    }

    public override void OnLeaving()
    {
        if (_isInstance && _unstored) Store();
    }

    private void Store()
    {
        Runtime.Services.Settings.SetInt(CounterKey, imagenumber);
        _storedAtFrame = Runtime.FrameCount;
        _unstored = false;
    }
}
