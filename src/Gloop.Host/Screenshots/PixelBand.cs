using System.Runtime.InteropServices;

namespace Gloop.Host.Screenshots;

/// <summary>A block of rows of a picture between readback and compression, in memory outside the collector's heap.</summary>
public sealed unsafe class PixelBand
{
    private byte* _memory;

    internal PixelBand(long bytes)
    {
        Capacity = bytes;
        _memory = (byte*)NativeMemory.Alloc((nuint)bytes);
    }

    /// <summary>Bytes the band can hold.</summary>
    public long Capacity { get; }

    /// <summary>Bytes in use: the rows it holds now.</summary>
    public int Length { get; internal set; }

    /// <summary>The rows it holds, RGBA, top first.</summary>
    public Span<byte> Pixels => new(_memory, Length);

    internal void Free()
    {
        NativeMemory.Free(_memory);
        _memory = null;
    }
}
