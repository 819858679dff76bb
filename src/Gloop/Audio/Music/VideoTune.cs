using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Music;

/// <summary>
/// The demo video's own tune: two bars of a music box over a soft bass, gentler and brighter than the
/// game's music so the pretend advert sounds like something else. Like the music it is a seamless loop
/// an exact number of bars long, so a video of any length can play it round.
/// </summary>
internal static class VideoTune
{
    private const int BeatsPerMinute = 100;
    private const int SamplesPerEighth = SoundRecipes.SampleRate * 60 / BeatsPerMinute / 2;
    private const int SamplesPerBar = SamplesPerEighth * 8;

    /// <summary>One bar: a bass note on beats one and three, the chord the box plays softly under the tune, and the tune in eighths ("-" rests).</summary>
    private sealed record Bar(string[] Bass, string[] Chord, string Melody);

    // C then G: the second bar ends on the fifth, which leans back into the first.
    private static readonly Bar[] Song =
    [
        new(["C3", "G2"], ["C5", "E5", "G5"], "G5 E5 C6 - G5 E5 A5 G5"),
        new(["G2", "D3"], ["B4", "D5", "G5"], "F5 D5 B5 - A5 G5 D5 -"),
    ];

    public static float[] Render()
    {
        var clip = ClipBuffer.Loop(Song.Length * SamplesPerBar);
        var box = new RepeatedNotes(MusicBox, noteSeconds: 2.5);
        var bass = new RepeatedNotes(Instruments.SoftBass, noteSeconds: 2.2);
        for (int bar = 0; bar < Song.Length; bar++)
        {
            int barStart = bar * SamplesPerBar;
            string[] eighths = Song[bar].Melody.Split(' ');
            for (int eighth = 0; eighth < eighths.Length; eighth++)
                if (eighths[eighth] != "-") box.Play(clip, barStart + eighth * SamplesPerEighth, eighths[eighth], loudness: 0.5f);
            foreach (string note in Song[bar].Chord) box.Play(clip, barStart, note, loudness: 0.16f);
            for (int n = 0; n < Song[bar].Bass.Length; n++)
                bass.Play(clip, barStart + n * 4 * SamplesPerEighth, Song[bar].Bass[n], loudness: 0.35f);
        }
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0, fadeOutSeconds: 0);
    }

    /// <summary>A plucked steel tine: a long pure fundamental and a quick, slightly sharp bell partial that gives the sparkle.</summary>
    private static void MusicBox(ClipBuffer clip, int start, double hz, float loudness)
    {
        DampedTone.Add(clip, start, hz, loudness, decaySeconds: 0.6, attackSeconds: 0.002);
        DampedTone.Add(clip, start, hz * 3.01, loudness * 0.18f, decaySeconds: 0.12, attackSeconds: 0.002);
    }
}
