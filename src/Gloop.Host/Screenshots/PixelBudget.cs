namespace Gloop.Host.Screenshots;

/// <summary>
/// The buffers pictures wait in between readback and PNG: a fixed number of bytes in all, so a held
/// button costs the same memory on any window. Buffers are kept for reuse while pictures keep their size.
/// </summary>
public sealed class PixelBudget
{
    private readonly object _gate = new();
    private readonly Stack<byte[]> _free = new();
    private long _allocated;

    public PixelBudget(long bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bytes, Array.MaxLength);
        Bytes = bytes;
    }

    /// <summary>The most bytes all buffers together may hold.</summary>
    public long Bytes { get; }

    /// <summary>Bytes in buffers made so far, free or in use.</summary>
    public long Allocated
    {
        get
        {
            lock (_gate) return _allocated;
        }
    }

    /// <summary>Whether one picture of this size can ever fit.</summary>
    public bool Fits(long pictureBytes) => pictureBytes > 0 && pictureBytes <= Bytes;

    /// <summary>A buffer of exactly <paramref name="pictureBytes"/> bytes, or null while the budget is used up.</summary>
    public byte[]? TryRent(long pictureBytes)
    {
        if (!Fits(pictureBytes)) return null;
        lock (_gate)
        {
            while (_free.Count > 0)
            {
                var kept = _free.Pop();
                if (kept.LongLength == pictureBytes) return kept;
                // The window changed size: buffers of the old size are no use any more.
                _allocated -= kept.LongLength;
            }
            if (_allocated + pictureBytes > Bytes) return null;
            _allocated += pictureBytes;
        }
        // Not cleared: every byte is overwritten by the readback.
        return GC.AllocateUninitializedArray<byte>((int)pictureBytes);
    }

    /// <summary>Whether a picture of this size could be rented right now.</summary>
    public bool HasRoomFor(long pictureBytes)
    {
        if (!Fits(pictureBytes)) return false;
        lock (_gate)
        {
            foreach (var kept in _free)
                if (kept.LongLength == pictureBytes) return true;
            long freeOfOtherSize = 0;
            foreach (var kept in _free) freeOfOtherSize += kept.LongLength;
            return _allocated - freeOfOtherSize + pictureBytes <= Bytes;
        }
    }

    public void Return(byte[] buffer)
    {
        lock (_gate) _free.Push(buffer);
    }
}
