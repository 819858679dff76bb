using System.Buffers.Binary;
using System.IO.Compression;

namespace Gloop.Shelf;

/// <summary>
/// Whether a thumbnail file is a whole PNG of a sensible size, read the way a decoder reads it: every
/// chunk there with its checksum right, the header first, the end marker last, and the pixel data
/// unpacking to exactly the rows the header promises. A file that starts like a PNG but is cut short,
/// damaged or enormous would otherwise leave an empty jar that is never drawn again.
/// </summary>
public static class ThumbnailCheck
{
    /// <summary>Thumbnails are drawn at 192 pixels; anything past this is no thumbnail the game made.</summary>
    public const int MaxSide = 1024;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <returns>Null for a whole picture, otherwise what is wrong with it, in a few words.</returns>
    public static string? Fault(ReadOnlySpan<byte> file)
    {
        if (!file.StartsWith(Signature)) return "it does not start as a PNG";
        int at = Signature.Length;
        int width = 0, height = 0, rowBytes = 0;
        bool interlaced = false, ended = false;
        using var pixels = new MemoryStream();
        while (!ended)
        {
            if (file.Length - at < 12) return "it is cut short";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            if (length > int.MaxValue || length > file.Length - at - 12) return "it is cut short";
            var typeAndData = file.Slice(at + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + (int)length)..]);
            if (Crc(typeAndData) != crc) return "a chunk is damaged";
            var type = typeAndData[..4];
            var data = typeAndData[4..];
            bool first = at == Signature.Length;
            at += 12 + (int)length;
            if (first != type.SequenceEqual("IHDR"u8)) return "its header is missing";
            if (first)
            {
                if (data.Length != 13) return "its header is damaged";
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (width is < 1 or > MaxSide || height is < 1 or > MaxSide) return $"it is {(uint)width}x{(uint)height} pixels";
                if (BitsPerPixel(data[9], data[8]) is not int bits) return "its colour format is unknown";
                rowBytes = 1 + (width * bits + 7) / 8;
                interlaced = data[12] != 0;
            }
            else if (type.SequenceEqual("IDAT"u8)) pixels.Write(data);
            else if (type.SequenceEqual("IEND"u8)) ended = true;
        }
        return Unpacks(pixels, interlaced ? -1 : (long)rowBytes * height) ? null : "its pixels cannot be unpacked";
    }

    /// <param name="expected">The unpacked size, or -1 when any size will do (an interlaced picture).</param>
    private static bool Unpacks(MemoryStream packed, long expected)
    {
        packed.Position = 0;
        try
        {
            using var inflate = new ZLibStream(packed, CompressionMode.Decompress);
            var buffer = new byte[16 * 1024];
            long total = 0;
            for (int read; (read = inflate.Read(buffer)) > 0;)
            {
                total += read;
                if (expected >= 0 && total > expected) return false;
            }
            return total > 0 && (expected < 0 || total == expected);
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static int? BitsPerPixel(byte colourType, byte depth) => colourType switch
    {
        0 when depth is 1 or 2 or 4 or 8 or 16 => depth,
        2 when depth is 8 or 16 => 3 * depth,
        3 when depth is 1 or 2 or 4 or 8 => depth,
        4 when depth is 8 or 16 => 2 * depth,
        6 when depth is 8 or 16 => 4 * depth,
        _ => null,
    };

    /// <summary>The checksum a PNG chunk carries over its type and data.</summary>
    public static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
