namespace Gloop.Audio.Music;

/// <summary>Turns note names such as "C4", "F#3" or "Bb5" into frequencies, so the tune can be written as music.</summary>
internal static class Note
{
    private const double A4Hz = 440.0;
    private static readonly int[] SemitonesFromC = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static double Hz(string name)
    {
        int semitone = SemitonesFromC[char.ToUpperInvariant(name[0]) - 'A'];
        int index = 1;
        if (name[index] == '#') { semitone++; index++; }
        else if (name[index] == 'b') { semitone--; index++; }
        int octave = int.Parse(name.AsSpan(index), System.Globalization.CultureInfo.InvariantCulture);
        int fromA4 = (octave - 4) * 12 + semitone - 9;
        return A4Hz * Math.Pow(2, fromA4 / 12.0);
    }
}
