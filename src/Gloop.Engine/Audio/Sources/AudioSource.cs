using Gloop.Engine.Core;

namespace Gloop.Engine.Audio.Sources;

/// <summary>
/// A sound player on an object. Play/Stop/Pause act on its own clip; one-shots overlap freely and
/// follow the source's volume and its place between the speakers, so turning the volume to 0 silences them too. Every sound plays at the
/// source's volume times the game's level for its kind (<see cref="AudioLevels"/>).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<IAudioVoice> _oneShots = new();
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private float _pan;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>Music follows the music level; every other sound the effects level.</summary>
    public bool Music { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Where its sounds stand, -1 left to 1 right; moving it moves what is already playing.</summary>
    public float Pan
    {
        get => _pan;
        set
        {
            _pan = Math.Clamp(value, -1f, 1f);
            if (_voice != null) _voice.Pan = _pan;
            foreach (var v in _oneShots) v.Pan = _pan;
        }
    }

    /// <summary>Playback rate of the clip from the next <see cref="Play"/> on.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>How far into the clip the next <see cref="Play"/> starts.</summary>
    public float StartSeconds { get; set; }

    /// <summary>What the source's sounds really play at: its volume at the game's level for its kind.</summary>
    public float EffectiveVolume => _volume * Level;

    private float Level
    {
        get
        {
            if (!IsAttached || SceneObject.Runtime is not { } runtime) return 1f;
            var levels = AudioLevels.Of(runtime);
            return Music ? levels.Music : levels.Effects;
        }
    }

    private void ApplyVolume()
    {
        float volume = EffectiveVolume;
        if (_voice != null) _voice.Volume = volume;
        foreach (var v in _oneShots) v.Volume = volume;
    }

    private IAudioBackend Backend => Runtime.Services.Audio;

    public override void Awake()
    {
        AudioLevels.Of(Runtime).Changed += ApplyVolume;
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        _voice?.Stop();
        _voice = Clip == null ? null : Backend.Play(Clip, EffectiveVolume, Loop, new VoicePlacement(_pan, Pitch, StartSeconds, Spread: false));
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null) return;
        _oneShots.RemoveAll(v => !v.IsPlaying && !v.IsPaused);
        _oneShots.Add(Backend.Play(clip, EffectiveVolume, loop: false, VoicePlacement.At(_pan)));
    }

    public override void OnDestroy()
    {
        if (SceneObject.Runtime is { } runtime) AudioLevels.Of(runtime).Changed -= ApplyVolume;
        Stop();
        foreach (var v in _oneShots) v.Stop();
        _oneShots.Clear();
    }
}
