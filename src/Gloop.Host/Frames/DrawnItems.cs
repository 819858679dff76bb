namespace Gloop.Host.Frames;

/// <summary>
/// What a frame draws, item by item in drawing order: the digest of how each is drawn and the box of
/// pixels it can touch, plus one digest of what the whole frame depends on (its size, the clear colour,
/// the pages its art comes from). The arrays grow to the busiest frame seen and are reused.
/// </summary>
public sealed class DrawnItems
{
    private ulong[] _digests = new ulong[64];
    private PixelBox[] _boxes = new PixelBox[64];

    public int Count { get; private set; }

    /// <summary>The digest of everything not drawn as an item.</summary>
    public ulong Frame { get; set; }

    public ulong DigestAt(int index) => _digests[index];

    public PixelBox BoxAt(int index) => _boxes[index];

    public void Clear()
    {
        Count = 0;
        Frame = 0;
    }

    public void Add(ulong digest, PixelBox box)
    {
        if (Count == _digests.Length)
        {
            Array.Resize(ref _digests, Count * 2);
            Array.Resize(ref _boxes, Count * 2);
        }
        _digests[Count] = digest;
        _boxes[Count] = box;
        Count++;
    }

    public void CopyTo(DrawnItems other)
    {
        if (other._digests.Length < Count)
        {
            other._digests = new ulong[_digests.Length];
            other._boxes = new PixelBox[_boxes.Length];
        }
        Array.Copy(_digests, other._digests, Count);
        Array.Copy(_boxes, other._boxes, Count);
        other.Count = Count;
        other.Frame = Frame;
    }

    /// <summary>Whether item <paramref name="index"/> is drawn the same here and in <paramref name="other"/> at <paramref name="otherIndex"/>.</summary>
    public bool SameAs(int index, DrawnItems other, int otherIndex) =>
        _digests[index] == other._digests[otherIndex] && _boxes[index] == other._boxes[otherIndex];
}
