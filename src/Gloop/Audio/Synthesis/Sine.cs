using System.Runtime.CompilerServices;

namespace Gloop.Audio.Synthesis;

/// <summary>Table-lookup sine, because every voice needs many of them per sample and Math.Sin is too slow for that.</summary>
internal static class Sine
{
    private const int TableSize = 4096;
    private static readonly float[] Table = BuildTable();

    /// <summary>The sine at a phase given in cycles (1.0 is a full turn); any phase, however large, is accepted.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float At(double cycles)
    {
        double position = (cycles - Math.Floor(cycles)) * TableSize;
        int index = (int)position;
        float fraction = (float)(position - index);
        return Table[index] + (Table[index + 1] - Table[index]) * fraction;
    }

    private static float[] BuildTable()
    {
        // One extra entry so interpolation at the last index needs no wrap check.
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) table[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return table;
    }
}
