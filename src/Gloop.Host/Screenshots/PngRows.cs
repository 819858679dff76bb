using System.Numerics;
using System.Runtime.InteropServices;

namespace Gloop.Host.Screenshots;

/// <summary>
/// Turns rows as the GPU gives them back (RGBA, premultiplied) into PNG's filtered rows (RGBA, straight
/// alpha, the Sub filter), the same values Skia's PNG encoder writes, so a picture looks exactly as it did
/// when whole pictures went through Skia.
/// </summary>
public static class PngRows
{
    private const byte SubFilter = 1;

    /// <summary>The straight value of each premultiplied (alpha, value) pair, by alpha * 256 + value.</summary>
    private static readonly byte[] Straight = StraightTable();

    /// <summary>Bytes of one filtered row: the filter's byte, then the pixels.</summary>
    public static int FilteredLength(int width) => 1 + width * 4;

    /// <param name="scratch">At least a row of pixels, for rows that are not wholly opaque.</param>
    public static void Filter(ReadOnlySpan<byte> premultiplied, Span<byte> scratch, Span<byte> into)
    {
        var row = AllOpaque(premultiplied) ? premultiplied : Unpremultiply(premultiplied, scratch);
        into[0] = SubFilter;
        row[..4].CopyTo(into[1..]);
        Subtract(row[4..], row[..^4], into[5..(1 + row.Length)]);
    }

    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        var rgb = new Vector<uint>(0x00FFFFFFu);
        int i = 0;
        for (; i + Vector<uint>.Count <= pixels.Length; i += Vector<uint>.Count)
            if ((new Vector<uint>(pixels[i..]) | rgb) != Vector<uint>.AllBitsSet) return false;
        for (; i < pixels.Length; i++)
            if (rgba[i * 4 + 3] != 255) return false;
        return true;
    }

    private static ReadOnlySpan<byte> Unpremultiply(ReadOnlySpan<byte> rgba, Span<byte> into)
    {
        var table = Straight;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3] << 8;
            into[i] = table[a | rgba[i]];
            into[i + 1] = table[a | rgba[i + 1]];
            into[i + 2] = table[a | rgba[i + 2]];
            into[i + 3] = rgba[i + 3];
        }
        return into[..rgba.Length];
    }

    /// <summary><paramref name="into"/>[i] = <paramref name="left"/>[i] - <paramref name="right"/>[i], wrapping as bytes do.</summary>
    private static void Subtract(ReadOnlySpan<byte> left, ReadOnlySpan<byte> right, Span<byte> into)
    {
        int i = 0;
        for (; i + Vector<byte>.Count <= left.Length; i += Vector<byte>.Count)
            (new Vector<byte>(left[i..]) - new Vector<byte>(right[i..])).CopyTo(into[i..]);
        for (; i < left.Length; i++) into[i] = (byte)(left[i] - right[i]);
    }

    /// <summary>Skia's own arithmetic, in single floats: value and alpha to 0..1, value times one over alpha, rounded to even.</summary>
    private static byte[] StraightTable()
    {
        var table = new byte[256 * 256];
        for (int a = 1; a < 256; a++)
        {
            float alpha = a * (1 / 255f), scale = 1f / alpha;
            for (int v = 0; v < 256; v++)
                table[a << 8 | v] = (byte)MathF.Round(Math.Clamp(v * (1 / 255f) * scale, 0f, 1f) * 255f, MidpointRounding.ToEven);
        }
        return table;
    }
}
