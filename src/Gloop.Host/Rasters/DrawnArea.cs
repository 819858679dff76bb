namespace Gloop.Host.Rasters;

/// <summary>
/// The part of a premultiplied RGBA raster that holds anything but clear pixels, grown by a margin of
/// clear ones wider than a filter reaches: a quad cut to it puts the same pixels on screen as the
/// whole raster's, turned or scaled alike, and the renderer does not blend its empty corners.
/// </summary>
public static class DrawnArea
{
    /// <summary>Clear texels kept round the drawn part; bilinear filtering reaches one.</summary>
    public const int Margin = 2;

    /// <returns>Left, top, width and height in the raster's pixels; an empty area for a clear raster.</returns>
    public static (int X, int Y, int Width, int Height) Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int left = width, right = -1, top = -1, bottom = -1;
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            int first = FirstDrawn(row, width);
            if (first < 0) continue;
            int last = width - 1;
            while (row[last * 4 + 3] == 0) last--;
            left = Math.Min(left, first);
            right = Math.Max(right, last);
            if (top < 0) top = y;
            bottom = y;
        }
        if (right < 0) return (0, 0, 0, 0);
        left = Math.Max(0, left - Margin);
        top = Math.Max(0, top - Margin);
        right = Math.Min(width - 1, right + Margin);
        bottom = Math.Min(height - 1, bottom + Margin);
        return (left, top, right - left + 1, bottom - top + 1);
    }

    private static int FirstDrawn(ReadOnlySpan<byte> row, int width)
    {
        for (int x = 0; x < width; x++)
            if (row[x * 4 + 3] != 0) return x;
        return -1;
    }
}
