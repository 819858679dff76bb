using System.Buffers;
using System.IO.Compression;

namespace Gloop.Host.Screenshots;

/// <summary>
/// A band of a picture's rows, filtered and compressed on its own, so the bands of one picture are
/// compressed side by side on several threads. A band's deflate data ends on a byte boundary (a sync
/// flush), except the picture's last, which closes the stream: the bands then follow one another as one
/// zlib stream. Its bytes sit in pooled pieces small enough to stay off the large-object heap.
/// </summary>
public sealed class CompressedBand : IDisposable
{
    private const int PieceBytes = 64 * 1024;

    private readonly List<byte[]> _pieces = new();
    private long _length;

    private CompressedBand()
    {
    }

    /// <summary>The Adler-32 of the band's filtered rows.</summary>
    public uint Adler { get; private set; } = Adler32.Start;

    /// <summary>Bytes of filtered rows the band holds, for combining the checksums.</summary>
    public long FilteredLength { get; private set; }

    /// <param name="pixels">Rows top first, RGBA premultiplied, <paramref name="width"/> pixels each.</param>
    /// <param name="last">Whether this band ends the picture (and so the stream).</param>
    public static CompressedBand Compress(ReadOnlySpan<byte> pixels, int width, bool last)
    {
        var band = new CompressedBand();
        int stride = width * 4;
        var scratch = new byte[stride];
        var filtered = new byte[PngRows.FilteredLength(width)];
        var output = new PieceWriter(band);
        long open;
        // Level 1: pictures come every frame, speed matters more than bytes.
        using (var deflate = new DeflateStream(output, new ZLibCompressionOptions { CompressionLevel = 1 }, leaveOpen: true))
        {
            for (int top = 0; top + stride <= pixels.Length; top += stride)
            {
                PngRows.Filter(pixels.Slice(top, stride), scratch, filtered);
                band.Adler = Adler32.Update(band.Adler, filtered);
                band.FilteredLength += filtered.Length;
                deflate.Write(filtered);
            }
            // A sync flush ends on a byte boundary with no final block: the next band's data may follow.
            deflate.Flush();
            open = band._length;
        }
        // Closing wrote a final block, which only the last band keeps.
        if (!last) band._length = open;
        return band;
    }

    /// <summary>Appends the band's compressed data to a PNG being written.</summary>
    public void WriteTo(Stream file)
    {
        long left = _length;
        foreach (var piece in _pieces)
        {
            int n = (int)Math.Min(left, PieceBytes);
            PngContainer.WriteData(file, piece.AsSpan(0, n));
            left -= n;
            if (left == 0) break;
        }
    }

    public void Dispose()
    {
        foreach (var piece in _pieces) ArrayPool<byte>.Shared.Return(piece);
        _pieces.Clear();
        _length = 0;
    }

    /// <summary>A write-only stream into the band's pieces.</summary>
    private sealed class PieceWriter(CompressedBand band) : Stream
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (buffer.Length > 0)
            {
                int at = (int)(band._length % PieceBytes);
                if (at == 0 && band._length == (long)band._pieces.Count * PieceBytes) band._pieces.Add(ArrayPool<byte>.Shared.Rent(PieceBytes));
                var piece = band._pieces[(int)(band._length / PieceBytes)];
                int n = Math.Min(buffer.Length, PieceBytes - at);
                buffer[..n].CopyTo(piece.AsSpan(at));
                band._length += n;
                buffer = buffer[n..];
            }
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Flush() { }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => band._length;
        public override long Position { get => band._length; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
