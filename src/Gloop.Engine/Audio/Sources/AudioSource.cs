using Gloop.Engine.Core;

namespace Gloop.Engine.Audio.Sources;

/// <summary>
/// A sound player on an object. Play/Stop/Pause act on its own clip; one-shots overlap freely and
/// follow the source's volume, so turning the volume to 0 silences them too.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<IAudioVoice> _oneShots = new();
    private IAudioVoice? _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Volume = _volume;
            foreach (var v in _oneShots) v.Volume = _volume;
        }
    }

    private IAudioBackend Backend => Runtime.Services.Audio;

    public override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        _voice?.Stop();
        _voice = Clip == null ? null : Backend.Play(Clip, _volume, Loop);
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
        _oneShots.Add(Backend.Play(clip, _volume, loop: false));
    }

    public override void OnDestroy()
    {
        Stop();
        foreach (var v in _oneShots) v.Stop();
        _oneShots.Clear();
    }
}
