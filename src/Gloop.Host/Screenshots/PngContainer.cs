using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Gloop.Host.Screenshots;

/// <summary>
/// The chunks around a PNG's compressed rows: the header (8-bit RGBA, as Skia writes it), the zlib
/// stream's own header and checksum, each piece of compressed data as an IDAT chunk of its own, and the end.
/// </summary>
public static class PngContainer
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    // Deflate with a 32 KB window, the fastest level flagged; the pair is a multiple of 31, as zlib wants.
    private static ReadOnlySpan<byte> ZlibHeader => [0x78, 0x01];
    private const byte BitDepth = 8, Rgba = 6;

    public static void WriteStart(Stream file, int width, int height)
    {
        file.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = BitDepth;
        header[9] = Rgba;
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filters, not interlaced
        Chunk(file, "IHDR", header);
        Chunk(file, "sBIT", [BitDepth, BitDepth, BitDepth, BitDepth]);
        Chunk(file, "IDAT", ZlibHeader);
    }

    public static void WriteData(Stream file, ReadOnlySpan<byte> deflated)
    {
        if (deflated.Length > 0) Chunk(file, "IDAT", deflated);
    }

    /// <param name="adler">The Adler-32 of every filtered row.</param>
    public static void WriteEnd(Stream file, uint adler)
    {
        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, adler);
        Chunk(file, "IDAT", sum);
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head[4..]);
        var crc = new Crc32();
        crc.Append(head[4..]);
        crc.Append(data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc.GetCurrentHashAsUInt32());
        file.Write(head);
        file.Write(data);
        file.Write(tail);
    }
}
