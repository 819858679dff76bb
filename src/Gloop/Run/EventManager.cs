/*
 * Carries sound, music and rewarded-video news between objects that hold no reference to each
 * other. Awake registers the hub in PlayState, and each Raise method hands its event's current
 * handlers and name to the runtime.
 */
using Gloop.Engine.Core;

namespace Gloop.Run;

/// <summary>The hub through which screens and managers that never meet tell each other what happened.</summary>
public sealed class EventManager : Behaviour
{
    public event Action? OnSoundOff;
    public event Action? OnSoundOn;
    public event Action? OnMusicOn;
    public event Action? OnMusicOff;
    public event Action? OnRewardedVideoLoadedSuccfully;

    public override void Awake()
    {
        var play = PlayState.Of(Runtime);
        // If a live hub exists, Claim destroys this object and returns that hub, so its listeners
        // are kept when the scene is entered again; otherwise this one becomes the hub.
        play.Hub = PersistentSingleton.Claim(play.Hub, this);
    }

    /// <summary>
    /// Outside code can only add or remove handlers, so raising goes through these methods. An
    /// event without listeners is null when passed on.
    /// </summary>
    public void RaiseSoundOff() => Runtime.Raise(OnSoundOff, nameof(OnSoundOff));
    public void RaiseSoundOn() => Runtime.Raise(OnSoundOn, nameof(OnSoundOn));
    public void RaiseMusicOn() => Runtime.Raise(OnMusicOn, nameof(OnMusicOn));
    public void RaiseMusicOff() => Runtime.Raise(OnMusicOff, nameof(OnMusicOff));
    public void RaiseRewardedVideoLoadedSuccfully() => Runtime.Raise(OnRewardedVideoLoadedSuccfully, nameof(OnRewardedVideoLoadedSuccfully));

    /// <summary>How many listeners each event has, for checking that none was added twice.</summary>
    public int ListenerCount(string eventName) => eventName switch
    {
        nameof(OnSoundOff) => OnSoundOff?.GetInvocationList().Length ?? 0,
        nameof(OnSoundOn) => OnSoundOn?.GetInvocationList().Length ?? 0,
        nameof(OnMusicOn) => OnMusicOn?.GetInvocationList().Length ?? 0,
        nameof(OnMusicOff) => OnMusicOff?.GetInvocationList().Length ?? 0,
        nameof(OnRewardedVideoLoadedSuccfully) => OnRewardedVideoLoadedSuccfully?.GetInvocationList().Length ?? 0,
        _ => throw new ArgumentException($"no event named {eventName}", nameof(eventName)),
    };
}
