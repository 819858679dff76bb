namespace Gloop.Engine.Audio;

/// <summary>Where sound really goes: the software mix in the window, a recorder in tests, nothing without a device.</summary>
public interface IAudioBackend
{
    IAudioVoice Play(AudioClip clip, float volume, bool loop) => Play(clip, volume, loop, VoicePlacement.Centre);

    IAudioVoice Play(AudioClip clip, float volume, bool loop, VoicePlacement placement);

    /// <summary>A sound made while it plays, block by block; it ends when the stream says so or when stopped.</summary>
    IAudioVoice PlayStream(ISampleStream stream, float volume) => PlayStream(stream, volume, VoicePlacement.Centre);

    IAudioVoice PlayStream(ISampleStream stream, float volume, VoicePlacement placement);

    /// <summary>Holds or releases every voice at once, for example while a full-screen video plays.</summary>
    void SetAllPaused(bool paused);

    /// <summary>A sound the hold leaves playing: the own sound of whatever holds the rest, such as a video's tune.</summary>
    IAudioVoice PlayThroughHold(AudioClip clip, float volume, bool loop);
}

/// <summary>One playing sound. Stopping, pausing and changing the volume all fade, so nothing clicks.</summary>
public interface IAudioVoice
{
    float Volume { get; set; }

    /// <summary>Where it stands, -1 left to 1 right; a change glides, so a moving finger's sound moves smoothly.</summary>
    float Pan { get; set; }

    bool IsPlaying { get; }
    bool IsPaused { get; }
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>
/// A mono sound synthesised as it plays, at <see cref="Mixing.AudioMixer.SampleRate"/>. It is filled on the sound
/// thread, so it reads what the game changes (a finger's speed, say) from fields, never by calls back.
/// </summary>
public interface ISampleStream
{
    /// <summary>Writes the next samples over <paramref name="block"/>; false once the sound has ended (this block is its last).</summary>
    bool Fill(Span<float> block);
}

/// <summary>The backend for a machine without a sound device: everything plays in silence.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public IAudioVoice Play(AudioClip clip, float volume, bool loop, VoicePlacement placement) => new SilentVoice { Volume = volume };

    public IAudioVoice PlayStream(ISampleStream stream, float volume, VoicePlacement placement) => new SilentVoice { Volume = volume };

    public void SetAllPaused(bool paused) { }

    public IAudioVoice PlayThroughHold(AudioClip clip, float volume, bool loop) => new SilentVoice { Volume = volume };

    private sealed class SilentVoice : IAudioVoice
    {
        public float Volume { get; set; }
        public float Pan { get; set; }
        public bool IsPlaying => false;
        public bool IsPaused => false;
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
    }
}
