/*
 * Stands in for real sound output: nothing is played, and each way of starting a sound makes a
 * voice, appends it to one list in starting order and returns that same object. What the game
 * later does to its voice therefore shows in the list. Voices are not removed when stopped, so a
 * test can look back over the whole run.
 */
using Gloop.Engine.Audio;

namespace Gloop.Tests.Harness;

/// <summary>An audio backend that remembers every sound started and lets tests inspect each voice.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public List<RecordedVoice> Voices { get; } = new();
    public bool AllPaused { get; private set; }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop, VoicePlacement placement)
    {
        var voice = new RecordedVoice(clip.Name, volume, loop) { Placement = placement, Pan = placement.Pan };
        Voices.Add(voice);
        return voice;
    }

    public IAudioVoice PlayStream(ISampleStream stream, float volume, VoicePlacement placement)
    {
        var voice = new RecordedVoice(StreamName, volume, loop: false) { Stream = stream, Placement = placement, Pan = placement.Pan };
        Voices.Add(voice);
        return voice;
    }

    /// <summary>What a voice made by a stream rather than from a clip is listed as.</summary>
    public const string StreamName = "(stream)";

    /// <summary>
    /// Keeps only the backend-wide flag. The voices' own IsPaused and PauseCount stay as they were,
    /// so a test can tell this from pausing one voice.
    /// </summary>
    public void SetAllPaused(bool paused) => AllPaused = paused;

    public IAudioVoice PlayThroughHold(AudioClip clip, float volume, bool loop)
    {
        var voice = new RecordedVoice(clip.Name, volume, loop) { ThroughHold = true, Placement = VoicePlacement.Centre };
        Voices.Add(voice);
        return voice;
    }

    /// <summary>
    /// Evaluated on each enumeration, so a query kept in a variable also sees voices started later.
    /// </summary>
    public IEnumerable<string> Played => Voices.Select(v => v.Clip);

    /// <summary>Clips that were started at a volume someone could hear.</summary>
    public IEnumerable<string> Audible => Voices.Where(v => v.StartVolume > 0f).Select(v => v.Clip);
}

public sealed class RecordedVoice : IAudioVoice
{
    public RecordedVoice(string clip, float volume, bool loop)
    {
        Clip = clip;
        StartVolume = volume;
        // Volume may change afterwards while StartVolume stays: a voice started at 0 and faded up
        // to 1 is still left out of Audible.
        Volume = volume;
        Loop = loop;
    }

    public string Clip { get; }
    public ISampleStream? Stream { get; init; }
    public VoicePlacement Placement { get; init; }
    public float Pan { get; set; }
    public bool ThroughHold { get; init; }
    public float StartVolume { get; }
    public bool Loop { get; }
    public float Volume { get; set; }
    /// <summary>
    /// Only Stop clears this. A clip that does not loop never ends by itself here, and a paused
    /// voice still counts as playing.
    /// </summary>
    public bool IsPlaying { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public int PauseCount { get; private set; }
    public int ResumeCount { get; private set; }

    public void Pause()
    {
        IsPaused = true;
        // Counts calls, not changes of state: two pauses in a row give 2.
        PauseCount++;
    }

    public void Resume()
    {
        IsPaused = false;
        ResumeCount++;
    }

    public void Stop() => IsPlaying = false;
}
