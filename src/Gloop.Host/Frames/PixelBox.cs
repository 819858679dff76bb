namespace Gloop.Host.Frames;

/// <summary>A box of window pixels: left and top inside, right and bottom just outside.</summary>
public readonly record struct PixelBox(int Left, int Top, int Right, int Bottom)
{
    public int Width => Right - Left;
    public int Height => Bottom - Top;
    public bool IsEmpty => Right <= Left || Bottom <= Top;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>
    /// Every pixel a shape reaching over these coordinates can touch: widened to whole pixels and one
    /// more all round, for a pixel whose centre the edge only just covers and for filtering at the rim.
    /// </summary>
    public static PixelBox Around(float left, float top, float right, float bottom)
    {
        if (!(float.IsFinite(left) && float.IsFinite(top) && float.IsFinite(right) && float.IsFinite(bottom)))
            return new PixelBox(int.MinValue / 2, int.MinValue / 2, int.MaxValue / 2, int.MaxValue / 2);
        return new PixelBox(Clamp(MathF.Floor(left) - 1f), Clamp(MathF.Floor(top) - 1f), Clamp(MathF.Ceiling(right) + 1f), Clamp(MathF.Ceiling(bottom) + 1f));
    }

    private static int Clamp(float v) => (int)Math.Clamp(v, int.MinValue / 2, int.MaxValue / 2);

    public PixelBox Union(PixelBox other) =>
        IsEmpty ? other : other.IsEmpty ? this
        : new PixelBox(Math.Min(Left, other.Left), Math.Min(Top, other.Top), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));

    public PixelBox Intersect(PixelBox other)
    {
        var box = new PixelBox(Math.Max(Left, other.Left), Math.Max(Top, other.Top), Math.Min(Right, other.Right), Math.Min(Bottom, other.Bottom));
        return box.IsEmpty ? default : box;
    }
}
