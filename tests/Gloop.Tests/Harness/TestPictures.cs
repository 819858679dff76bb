using System.Buffers.Binary;
using System.IO.Compression;
using Gloop.Shelf;

namespace Gloop.Tests.Harness;

/// <summary>PNG files made byte by byte, whole or damaged in one chosen way.</summary>
public static class TestPictures
{
    /// <summary>A whole RGB picture of noise, which does not compress: about 3 bytes a pixel.</summary>
    public static byte[] Noise(int side)
    {
        var rows = new byte[side * (1 + 3 * side)];
        Random.Shared.NextBytes(rows);
        for (int y = 0; y < side; y++) rows[y * (1 + 3 * side)] = 0;
        var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.NoCompression, leaveOpen: true)) zlib.Write(rows);
        return Png(side, side, packed.ToArray());
    }

    /// <summary>An RGB picture's file with the given header size and packed pixel data, every checksum right.</summary>
    public static byte[] Png(int width, int height, byte[] packedPixels)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 2;
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        foreach (var (type, data) in new[] { ("IHDR", header), ("IDAT", packedPixels), ("IEND", Array.Empty<byte>()) })
        {
            var chunk = new byte[8 + data.Length];
            BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
            data.CopyTo(chunk, 8);
            png.Write(chunk);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, ThumbnailCheck.Crc(chunk.AsSpan(4)));
            png.Write(crc);
        }
        return png.ToArray();
    }
}
