using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Music;

/// <summary>
/// Plays an instrument by rendering each distinct note once and mixing scaled copies of it: the tune
/// repeats the same few notes many times, and copying is far cheaper than synthesising them again.
/// </summary>
internal sealed class RepeatedNotes(Action<ClipBuffer, int, double, float> instrument, double noteSeconds)
{
    // Each note kept where it was rendered, with the length that holds anything: a trimmed copy would
    // double what a tune allocates (the game's music alone renders some 7 MB of notes).
    private readonly Dictionary<string, (ClipBuffer Note, int Heard)> _rendered = new(StringComparer.Ordinal);

    public void Play(ClipBuffer clip, int start, string note, float loudness)
    {
        var (rendered, heard) = Rendered(note);
        Mixing.AddScaled(clip.Window(start, heard), rendered.Mixed[..heard], loudness);
    }

    private (ClipBuffer, int) Rendered(string note)
    {
        if (_rendered.TryGetValue(note, out var rendered)) return rendered;
        var single = ClipBuffer.OneShot(noteSeconds);
        instrument(single, 0, Note.Hz(note), 1f);
        // The silence after the note has died away would only cost time to copy.
        return _rendered[note] = (single, single.Mixed.LastIndexOfAnyExcept(0f) + 1);
    }
}
