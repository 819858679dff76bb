using Microsoft.Xna.Framework;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Places rectangles on a page in rows ("shelves") filled left to right; a row is as tall as its
/// tallest rectangle. Simple and quick enough to run while a frame is drawn, and a screen's art, most of
/// it of similar heights, packs well enough.
/// </summary>
public sealed class ShelfPacker
{
    private readonly int _width, _height;
    private int _shelfTop, _shelfHeight, _cursor;

    public ShelfPacker(int width, int height)
    {
        _width = width;
        _height = height;
    }

    /// <summary>Where a w x h rectangle goes, or null when the page has no room left for it.</summary>
    public Point? Place(int w, int h)
    {
        if (w > _width) return null;
        int top = _shelfTop, height = _shelfHeight, cursor = _cursor;
        if (cursor + w > _width)
        {
            top += height;
            height = 0;
            cursor = 0;
        }
        if (top + h > _height) return null;
        (_shelfTop, _shelfHeight, _cursor) = (top, Math.Max(height, h), cursor + w);
        return new Point(cursor, top);
    }
}
