using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Music;

/// <summary>
/// The background tune: eight bars of C major at an easy walking pace, marimba melody with a soft echo,
/// strummed ukulele-style chords, a round bass and a light shaker. It is rendered into a looping clip an
/// exact number of bars long, so the last notes ring on into the first and the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    private const int BeatsPerMinute = 100;
    private const int BeatsPerBar = 4;
    private const int EighthsPerBar = BeatsPerBar * 2;
    private const int SamplesPerBeat = SoundRecipes.SampleRate * 60 / BeatsPerMinute;
    private const int SamplesPerEighth = SamplesPerBeat / 2;
    private const int SamplesPerBar = SamplesPerBeat * BeatsPerBar;
    private const double StrumSpreadSeconds = 0.012;

    /// <summary>One bar: bass notes on beats one and three, the chord's strings, and the melody in eighths ("-" rests).</summary>
    private sealed record Bar(string[] Bass, string[] Chord, string Melody);

    // I V vi IV, then I vi IV V so the last bar leans back into the first.
    private static readonly Bar[] Song =
    [
        new(["C3", "G2"], ["C4", "E4", "G4", "C5"], "E5 - G5 - A5 G5 E5 -"),
        new(["G2", "D3"], ["D4", "G4", "B4", "D5"], "D5 - G5 - B4 - D5 -"),
        new(["A2", "E3"], ["C4", "E4", "A4", "C5"], "C5 - E5 - A5 - G5 E5"),
        new(["F2", "C3"], ["C4", "F4", "A4", "C5"], "F5 - A5 - G5 - F5 -"),
        new(["C3", "G2"], ["C4", "E4", "G4", "C5"], "E5 G5 C6 - B5 - G5 -"),
        new(["A2", "E3"], ["C4", "E4", "A4", "C5"], "A5 - E5 - C5 - E5 -"),
        new(["F2", "C3"], ["C4", "F4", "A4", "C5"], "F5 - A5 - C6 - A5 -"),
        new(["G2", "D3"], ["D4", "G4", "B4", "D5"], "G5 - D5 - B4 - D5 -"),
    ];

    /// <summary>Island-style strum, by eighth: down, down-up, up-down-up; upstrums are lighter.</summary>
    private static readonly (int Eighth, bool Down, float Loudness)[] Strum =
        [(0, true, 0.8f), (2, true, 0.6f), (3, false, 0.4f), (5, false, 0.45f), (6, true, 0.6f), (7, false, 0.4f)];

    private static int Length => Song.Length * SamplesPerBar;

    public static float[] Render()
    {
        var clip = ClipBuffer.Loop(Length);
        var noise = new NoiseSource(1001);
        // Long enough for the lowest note of each, and the marimba's echo, to ring away to silence.
        var marimba = new RepeatedNotes(MarimbaWithEcho, noteSeconds: 3.0);
        var bass = new RepeatedNotes(Instruments.SoftBass, noteSeconds: 2.2);
        var strings = new PluckedString(noise);
        for (int bar = 0; bar < Song.Length; bar++)
        {
            int barStart = bar * SamplesPerBar;
            AddMelody(clip, marimba, barStart, Song[bar].Melody);
            AddChords(clip, strings, barStart, Song[bar].Chord);
            AddBass(clip, bass, barStart, Song[bar].Bass);
            AddShaker(clip, noise, barStart);
        }
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0, fadeOutSeconds: 0);
    }

    private static void AddMelody(ClipBuffer clip, RepeatedNotes marimba, int barStart, string melody)
    {
        string[] eighths = melody.Split(' ');
        for (int eighth = 0; eighth < eighths.Length; eighth++)
        {
            if (eighths[eighth] == "-") continue;
            marimba.Play(clip, barStart + eighth * SamplesPerEighth, eighths[eighth], loudness: 0.5f);
        }
    }

    /// <summary>Each melody note answered softly three eighths later, which fills the gaps and sounds playful.</summary>
    private static void MarimbaWithEcho(ClipBuffer clip, int start, double hz, float loudness)
    {
        const int EchoEighths = 3;
        Instruments.Marimba(clip, start, hz, loudness);
        Instruments.Marimba(clip, start + EchoEighths * SamplesPerEighth, hz, loudness * 0.28f);
    }

    private static void AddChords(ClipBuffer clip, PluckedString strings, int barStart, string[] chord)
    {
        int spread = ClipBuffer.Samples(StrumSpreadSeconds);
        for (int n = 0; n < Strum.Length; n++)
        {
            var (eighth, down, loudness) = Strum[n];
            int start = barStart + eighth * SamplesPerEighth;
            // Each strum rings until the next one damps it.
            int untilNext = (n + 1 < Strum.Length ? Strum[n + 1].Eighth : EighthsPerBar) - eighth;
            double hold = untilNext * SamplesPerEighth / (double)SoundRecipes.SampleRate;
            for (int s = 0; s < chord.Length; s++)
            {
                int order = down ? s : chord.Length - 1 - s;
                strings.Pluck(clip, start + order * spread, Note.Hz(chord[s]), loudness * 0.13f, ringSeconds: 0.5, hold);
            }
        }
    }

    private static void AddBass(ClipBuffer clip, RepeatedNotes bass, int barStart, string[] notes)
    {
        int beatsPerNote = BeatsPerBar / notes.Length;
        for (int n = 0; n < notes.Length; n++)
            bass.Play(clip, barStart + n * beatsPerNote * SamplesPerBeat, notes[n], loudness: 0.45f);
    }

    private static void AddShaker(ClipBuffer clip, NoiseSource noise, int barStart)
    {
        for (int eighth = 0; eighth < EighthsPerBar; eighth++)
        {
            // Leaning on the off-beats gives the gentle swing-along feel.
            float accent = eighth % 2 == 1 ? 1f : 0.55f;
            float loudness = (float)(accent * noise.Between(0.8, 1.0) * 0.07);
            Instruments.Shaker(clip, noise, barStart + eighth * SamplesPerEighth, loudness);
        }
    }
}
