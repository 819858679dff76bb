using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Music;

/// <summary>
/// Plays an instrument by rendering each distinct note once and mixing scaled copies of it: the tune
/// repeats the same few notes many times, and copying is far cheaper than synthesising them again.
/// </summary>
internal sealed class RepeatedNotes(Action<ClipBuffer, int, double, float> instrument, double noteSeconds)
{
    private readonly Dictionary<string, float[]> _rendered = new(StringComparer.Ordinal);

    public void Play(ClipBuffer clip, int start, string note, float loudness)
    {
        float[] samples = Rendered(note);
        Mixing.AddScaled(clip.Window(start, samples.Length), samples, loudness);
    }

    private float[] Rendered(string note)
    {
        if (_rendered.TryGetValue(note, out var samples)) return samples;
        var single = ClipBuffer.OneShot(noteSeconds);
        instrument(single, 0, Note.Hz(note), 1f);
        ReadOnlySpan<float> mixed = single.Mixed;
        // The silence after the note has died away would only cost time to copy.
        return _rendered[note] = mixed[..(mixed.LastIndexOfAnyExcept(0f) + 1)].ToArray();
    }
}
