/*
 * Numbers screenshots from a counter kept in the settings, not in the object, and takes one per
 * frame while the secondary button is down; only the instance recorded in the play state does so.
 */
using Gloop.Engine.Core;
using Gloop.Engine.Scenes;

namespace Gloop.Shell;

/// <summary>Saves a numbered screenshot at four times the window's size every frame the right button is held.</summary>
public sealed class ScreenShotsScript : Behaviour
{
    public const string CounterKey = "capturescreenshot";
    public const int SizeFactor = 4;

    [RuntimeState] public int imagenumber;

    private bool _isInstance;

    public override void Awake()
    {
        var play = PlayState.Of(Runtime);
        play.Screenshots = PersistentSingleton.Claim(play.Screenshots, this);
        _isInstance = play.Screenshots == this;
    }

    public override void Start()
    {
        // Written only when the key is absent, so an existing count goes on.
        if (_isInstance && !Runtime.Services.Settings.HasKey(CounterKey)) Runtime.Services.Settings.SetInt(CounterKey, 1);
    }

    public override void Update()
    {
        if (!_isInstance || !Runtime.Input.SecondaryButton) return;
        var services = Runtime.Services;
        services.Log.Log("Screen Shot");
        // The counter goes up before it is used: from a fresh 1, the first file is
        // Screenshot2.png.
        services.Settings.SetInt(CounterKey, services.Settings.GetInt(CounterKey, 0) + 1);
        imagenumber = services.Settings.GetInt(CounterKey, 0);
        services.Platform.CaptureScreenshot("Screenshot" + imagenumber + ".png", SizeFactor);
    }
}
