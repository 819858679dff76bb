using System.Diagnostics;

namespace Gloop.Host.Frames;

/// <summary>
/// Decides whether a frame is drawn and presented: only when what it would show differs from the last
/// presented one, or something asks for a drawing anyway (a picture being taken, a resize, the last
/// frame of a timed run). A still screen is still redrawn now and then, so a window uncovered by
/// another keeps its pixels even where the desktop does not keep them.
/// </summary>
public sealed class PresentGate
{
    private readonly long _refreshTicks;
    private readonly Func<long> _now;
    private ulong _shown;
    private bool _anyShown;
    private long _shownAt;

    /// <param name="refreshSeconds">The longest a still screen goes without being drawn again.</param>
    /// <param name="now">The clock, in <see cref="Stopwatch"/> ticks.</param>
    public PresentGate(double refreshSeconds, Func<long>? now = null)
    {
        _refreshTicks = (long)(refreshSeconds * Stopwatch.Frequency);
        _now = now ?? Stopwatch.GetTimestamp;
    }

    /// <summary>Frames drawn so far, and frames that needed no drawing.</summary>
    public long Drawn { get; private set; }
    public long Rested { get; private set; }

    /// <summary>Whether to draw a frame whose picture has this digest; if so, it counts as shown.</summary>
    public bool ShouldDraw(ulong signature, bool forced)
    {
        long now = _now();
        if (!forced && _anyShown && signature == _shown && now - _shownAt < _refreshTicks)
        {
            Rested++;
            return false;
        }
        _shown = signature;
        _anyShown = true;
        _shownAt = now;
        Drawn++;
        return true;
    }

    /// <summary>The next frame is drawn whatever it shows (the window's pixels may be gone).</summary>
    public void Invalidate() => _anyShown = false;
}
