namespace Gloop.Host.Frames;

/// <summary>
/// Where the next frame differs from the one on screen, as a few boxes of pixels: every item drawn
/// differently, or present in one frame only, adds the box it covered and the box it covers now.
/// Redrawing everything inside those boxes, clipped to them, over the frame on screen gives exactly the
/// next frame: outside them every item draws what it drew before. Boxes are joined where one box round
/// both costs hardly more pixels than the two (each box costs a pass over the scene); overlapping ones
/// left apart only draw the same pixels twice. When they would cover most of the view, the whole view
/// is drawn instead.
/// </summary>
public sealed class FrameDamage
{
    /// <summary>The most boxes kept apart; past that they are joined into one.</summary>
    public const int MostBoxes = 4;

    /// <summary>
    /// Two boxes are joined when one box round both holds at most this many pixels more than the two
    /// apart: a pass over the scene costs about as much as filling that many.
    /// </summary>
    public const long JoinSlack = 8192;

    /// <summary>Past this share of the view the boxes would save too little to be worth clipping to.</summary>
    public const double WholeShare = 0.6;

    private readonly PixelBox[] _boxes = new PixelBox[MostBoxes];
    private int _count;

    /// <summary>Whether the whole view is to be drawn.</summary>
    public bool Whole { get; private set; }

    /// <summary>The boxes to redraw when not <see cref="Whole"/>; none when nothing changed.</summary>
    public ReadOnlySpan<PixelBox> Boxes => _boxes.AsSpan(0, _count);

    public void Find(DrawnItems shown, DrawnItems next, PixelBox view)
    {
        _count = 0;
        Whole = shown.Frame != next.Frame;
        if (Whole) return;
        if (shown.Count == next.Count)
        {
            // The same items in the same order, some of them moved or changed: the common case of an animation.
            for (int i = 0; i < next.Count; i++)
                if (!next.SameAs(i, shown, i)) AddBoth(shown.BoxAt(i), next.BoxAt(i), view);
        }
        else
        {
            // Items came or went: whatever lies between the run of equal items at the start and the one at the end.
            int start = 0, shownEnd = shown.Count, nextEnd = next.Count;
            while (start < shownEnd && start < nextEnd && next.SameAs(start, shown, start)) start++;
            while (shownEnd > start && nextEnd > start && next.SameAs(nextEnd - 1, shown, shownEnd - 1))
            {
                shownEnd--;
                nextEnd--;
            }
            for (int i = start; i < shownEnd; i++) Add(shown.BoxAt(i).Intersect(view));
            for (int i = start; i < nextEnd; i++) Add(next.BoxAt(i).Intersect(view));
        }
        long area = 0;
        foreach (var box in Boxes) area += box.Area;
        if (area >= WholeShare * view.Area)
        {
            Whole = true;
            _count = 0;
        }
    }

    private void AddBoth(PixelBox was, PixelBox now, PixelBox view)
    {
        was = was.Intersect(view);
        now = now.Intersect(view);
        // A moved item's old and new places usually overlap: one box for both.
        if (WorthJoining(was, now)) Add(was.Union(now));
        else
        {
            Add(was);
            Add(now);
        }
    }

    private static bool WorthJoining(PixelBox a, PixelBox b) => a.Union(b).Area <= a.Area + b.Area + JoinSlack;

    private void Add(PixelBox box)
    {
        if (box.IsEmpty) return;
        for (int i = 0; i < _count; i++)
        {
            if (!WorthJoining(_boxes[i], box)) continue;
            // Joined, the box may now reach others: take it out and add the union afresh.
            box = box.Union(_boxes[i]);
            _boxes[i] = _boxes[--_count];
            i = -1;
        }
        if (_count == MostBoxes)
        {
            for (int i = 0; i < _count; i++) box = box.Union(_boxes[i]);
            _count = 0;
        }
        _boxes[_count++] = box;
    }
}
