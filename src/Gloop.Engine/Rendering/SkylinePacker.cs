namespace Gloop.Engine.Rendering;

/// <summary>
/// Places rectangles on a page as low as they go, keeping the outline ("skyline") of what is already
/// placed: the space beside a tall background is filled by smaller art stacked there, which rows of
/// fixed height would waste. Quick enough to run while a frame is drawn (texture atlases use it).
/// </summary>
public sealed class SkylinePacker
{
    private readonly int _width, _height;
    // Segments of the outline from left to right: where each starts, its top and its width.
    private readonly List<(int X, int Y, int Width)> _skyline = new();

    public SkylinePacker(int width, int height)
    {
        _width = width;
        _height = height;
        _skyline.Add((0, 0, width));
    }

    /// <summary>Where a w x h rectangle goes, or null when the page has no room left for it.</summary>
    public (int X, int Y)? Place(int w, int h)
    {
        int best = -1, bestY = int.MaxValue;
        for (int i = 0; i < _skyline.Count; i++)
        {
            int y = TopOver(i, w);
            if (y >= 0 && y + h <= _height && y < bestY) (best, bestY) = (i, y);
        }
        if (best < 0) return null;
        int x = _skyline[best].X;
        Raise(best, x, bestY + h, w);
        return (x, bestY);
    }

    /// <summary>The highest top among the segments a rectangle w wide starting at segment i would sit on; -1 if it runs off the page.</summary>
    private int TopOver(int i, int w)
    {
        int x = _skyline[i].X;
        if (x + w > _width) return -1;
        int top = 0, left = w;
        for (int j = i; left > 0; j++)
        {
            top = Math.Max(top, _skyline[j].Y);
            left -= _skyline[j].Width;
        }
        return top;
    }

    private void Raise(int i, int x, int top, int w)
    {
        _skyline.Insert(i, (x, top, w));
        int end = x + w;
        // Cut the segments now under the new one.
        for (int j = i + 1; j < _skyline.Count && _skyline[j].X < end;)
        {
            var s = _skyline[j];
            int segmentEnd = s.X + s.Width;
            if (segmentEnd <= end) _skyline.RemoveAt(j);
            else
            {
                _skyline[j] = (end, s.Y, segmentEnd - end);
                break;
            }
        }
        // Neighbours at the same height become one.
        for (int j = 0; j + 1 < _skyline.Count;)
        {
            if (_skyline[j].Y != _skyline[j + 1].Y)
            {
                j++;
                continue;
            }
            _skyline[j] = (_skyline[j].X, _skyline[j].Y, _skyline[j].Width + _skyline[j + 1].Width);
            _skyline.RemoveAt(j + 1);
        }
    }
}
