namespace Gloop.Host.Window;

/// <summary>The game is a portrait 2:3 picture: windows keep that shape and full screen shows it centred.</summary>
public static class WindowShape
{
    public const float Aspect = 2f / 3f;

    /// <summary>About 85% of the screen's height, at 2:3.</summary>
    public static PixelSize Initial(int screenWidth, int screenHeight)
    {
        int h = Math.Max(240, (int)(screenHeight * 0.85f));
        int w = (int)MathF.Round(h * Aspect);
        if (w > screenWidth * 0.95f)
        {
            w = (int)(screenWidth * 0.95f);
            h = (int)MathF.Round(w / Aspect);
        }
        return new PixelSize(w, h);
    }

    /// <summary>
    /// The 2:3 size nearest to what the user dragged the window to. The side they dragged leads, but the
    /// other side is never pushed past the screen: a wide drag on a short screen gives the tallest window
    /// that fits, not one whose bottom is out of reach.
    /// </summary>
    public static PixelSize Corrected(int width, int height, int previousWidth, int previousHeight, int screenWidth, int screenHeight)
    {
        bool widthChanged = Math.Abs(width - previousWidth) > Math.Abs(height - previousHeight);
        var wanted = widthChanged
            ? new PixelSize(width, (int)MathF.Round(width / Aspect))
            : new PixelSize((int)MathF.Round(height * Aspect), height);
        if (screenWidth <= 0 || screenHeight <= 0 || (wanted.Width <= screenWidth && wanted.Height <= screenHeight)) return wanted;
        var fit = CentredView(Math.Min(wanted.Width, screenWidth), Math.Min(wanted.Height, screenHeight));
        return new PixelSize(fit.Width, fit.Height);
    }

    /// <summary>The largest centred 2:3 box inside a surface; used full screen, where the monitor's shape differs.</summary>
    public static PixelBox CentredView(int width, int height)
    {
        int w = width, h = (int)MathF.Round(width / Aspect);
        if (h > height)
        {
            h = height;
            w = (int)MathF.Round(height * Aspect);
        }
        return new PixelBox((width - w) / 2, (height - h) / 2, w, h);
    }
}

/// <summary>A size in window pixels.</summary>
public readonly record struct PixelSize(int Width, int Height);

/// <summary>A box in window pixels, from its top-left corner.</summary>
public readonly record struct PixelBox(int X, int Y, int Width, int Height);
