using Gloop.Engine.Diagnostics;

namespace Gloop.Host.Screenshots;

/// <summary>
/// The game's requests for a picture of the next drawn frame. There is one slot, emptied by drawing, so
/// the catch-up steps of a late frame cannot pile up pictures of one and the same frame. A busy writer
/// refuses nothing: the frame that takes the picture waits for it instead.
/// </summary>
public sealed class ScreenshotRequests
{
    private readonly long _largestPicture;
    private readonly DebugLog _log;
    private (string Name, int Factor)? _pending;
    private (int Width, int Height, int Factor) _reported;

    /// <param name="largestPicture">The most bytes a picture may take; larger windows are saved at a smaller multiple.</param>
    public ScreenshotRequests(long largestPicture, DebugLog log)
    {
        _largestPicture = largestPicture;
        _log = log;
    }

    /// <summary>The game's view in pixels, kept up to date by the window.</summary>
    public (int Width, int Height) View { get; set; }

    public bool TryRequest(string name, int factor)
    {
        if (_pending != null) return false;
        int fitted = FittingFactor(View.Width, View.Height, factor, _largestPicture);
        ReportShrink(factor, fitted);
        if (fitted == 0) return false;
        _pending = (name, fitted);
        return true;
    }

    /// <summary>Takes the request for the frame being drawn, if there is one.</summary>
    public bool TryTake(out string name, out int factor)
    {
        (name, factor) = _pending ?? ("", 0);
        bool any = _pending != null;
        _pending = null;
        return any;
    }

    public static long PictureBytes(int viewWidth, int viewHeight, int factor) => (long)viewWidth * factor * viewHeight * factor * 4;

    /// <summary>The largest multiple up to the one asked for whose picture is at most <paramref name="largestPicture"/> bytes; 0 when none is.</summary>
    public static int FittingFactor(int viewWidth, int viewHeight, int factor, long largestPicture)
    {
        if (viewWidth <= 0 || viewHeight <= 0) return 0;
        for (int f = factor; f >= 1; f--)
            if (PictureBytes(viewWidth, viewHeight, f) <= largestPicture) return f;
        return 0;
    }

    /// <summary>One line when a window is too large for pictures at the asked size, not one per picture.</summary>
    private void ReportShrink(int asked, int fitted)
    {
        if (fitted == asked || _reported == (View.Width, View.Height, fitted)) return;
        _reported = (View.Width, View.Height, fitted);
        long mb = PictureBytes(View.Width, View.Height, asked) / (1024 * 1024);
        _log.Log(fitted == 0
            ? $"Screenshots are off: a {View.Width}x{View.Height} window is too large to save even at its own size"
            : $"Screenshots of a {View.Width}x{View.Height} window at {asked}x would take {mb} MB each; saving them at {fitted}x");
    }
}
