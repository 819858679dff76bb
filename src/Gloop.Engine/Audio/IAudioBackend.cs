namespace Gloop.Engine.Audio;

/// <summary>Where sound really goes: OpenAL in the window, a recorder in tests, nothing without a device.</summary>
public interface IAudioBackend
{
    IAudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>Holds or releases every voice at once, for example while a full-screen video plays.</summary>
    void SetAllPaused(bool paused);
}

/// <summary>One playing sound.</summary>
public interface IAudioVoice
{
    float Volume { get; set; }
    bool IsPlaying { get; }
    bool IsPaused { get; }
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>The backend for a machine without a sound device: everything plays in silence.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => new SilentVoice { Volume = volume };

    public void SetAllPaused(bool paused) { }

    private sealed class SilentVoice : IAudioVoice
    {
        public float Volume { get; set; }
        public bool IsPlaying => false;
        public bool IsPaused => false;
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
    }
}
