namespace Gloop.Host.Screenshots;

/// <summary>
/// The bands pictures pass through between readback and compression: a fixed number of bytes in all, so a
/// held button costs the same memory on any window, and a picture's size costs nothing beyond it. Renting
/// waits while every band is busy, so a slow machine takes fewer frames a second, never fewer pictures.
/// Bands are kept for reuse while pictures keep coming, and freed, straight back to the system, once
/// every one is back and none was asked for a while.
/// </summary>
public sealed class PixelBudget
{
    private readonly object _gate = new();
    private readonly Stack<PixelBand> _free = new();
    private readonly Func<long> _now;
    private long _allocated;
    private long _lastUse;

    /// <param name="now">The clock, in <see cref="System.Diagnostics.Stopwatch"/> ticks.</param>
    public PixelBudget(long bytes, Func<long>? now = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bytes, Array.MaxLength);
        Bytes = bytes;
        _now = now ?? System.Diagnostics.Stopwatch.GetTimestamp;
    }

    /// <summary>The most bytes all bands together may hold (one band alone may hold more).</summary>
    public long Bytes { get; }

    /// <summary>Bytes in bands made so far, free or in use.</summary>
    public long Allocated
    {
        get
        {
            lock (_gate) return _allocated;
        }
    }

    /// <summary>
    /// A band of <paramref name="bytes"/> bytes, waiting while the budget is used up; null when none came
    /// back within <paramref name="patience"/>. A band larger than the whole budget is made once all others are back.
    /// </summary>
    public PixelBand? Rent(long bytes, TimeSpan patience)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bytes, Array.MaxLength);
        long deadline = Environment.TickCount64 + (long)patience.TotalMilliseconds;
        lock (_gate)
        {
            while (true)
            {
                _lastUse = _now();
                while (_free.Count > 0)
                {
                    var kept = _free.Pop();
                    if (kept.Capacity == bytes) return Lent(kept, bytes);
                    // Pictures changed size: bands of the old size are no use any more.
                    _allocated -= kept.Capacity;
                    kept.Free();
                }
                if (_allocated == 0 || _allocated + bytes <= Bytes)
                {
                    _allocated += bytes;
                    return Lent(new PixelBand(bytes), bytes);
                }
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return null;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
        }
    }

    private static PixelBand Lent(PixelBand band, long bytes)
    {
        band.Length = (int)bytes;
        return band;
    }

    public void Return(PixelBand band)
    {
        lock (_gate)
        {
            _free.Push(band);
            _lastUse = _now();
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Frees every band once all are back and none was rented or returned for <paramref name="quiet"/>;
    /// true when it did.
    /// </summary>
    public bool ReleaseWhenQuiet(TimeSpan quiet)
    {
        lock (_gate)
        {
            if (_free.Count == 0) return false;
            long held = 0;
            foreach (var kept in _free) held += kept.Capacity;
            if (held != _allocated) return false;
            if (_now() - _lastUse < quiet.TotalSeconds * System.Diagnostics.Stopwatch.Frequency) return false;
            while (_free.Count > 0) _free.Pop().Free();
            _allocated = 0;
            return true;
        }
    }
}
