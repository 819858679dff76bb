/*
 * Tests how two successive lists of drawn items are compared to find what must be redrawn. Each
 * test builds a shown and a next frame, runs Find on them, then reads either Whole or the boxes.
 * The boxes are held to two opposite demands: they must cover every change, yet stay few or small,
 * so redrawing everything would not pass.
 */
using Gloop.Host.Frames;

namespace Gloop.Tests.Host;

public class FrameDamageTests
{
    private static readonly PixelBox View = new(0, 0, 1000, 1000);

    private static DrawnItems Frame(params (ulong Digest, PixelBox Box)[] items)
    {
        // Frames share the number 7 so that only their items differ; a different number alone
        // makes the damage whole, as a later test shows by setting 8.
        var frame = new DrawnItems { Frame = 7 };
        foreach (var (digest, box) in items) frame.Add(digest, box);
        return frame;
    }

    private static PixelBox Box(int left, int top, int size) => new(left, top, left + size, top + size);

    private static readonly (ulong, PixelBox) Background = (1, View), Hand = (2, Box(100, 100, 50)), Button = (3, Box(700, 700, 80));

    /// <summary>Every pixel of <paramref name="box"/> lies in one of the damage's boxes.</summary>
    private static bool Covered(FrameDamage damage, PixelBox box)
    {
        // Right and Bottom are exclusive. Each pixel is tested against all boxes, so several may
        // cover the area together.
        for (int y = box.Top; y < box.Bottom; y++)
            for (int x = box.Left; x < box.Right; x++)
            {
                bool inside = false;
                foreach (var b in damage.Boxes) inside |= x >= b.Left && x < b.Right && y >= b.Top && y < b.Bottom;
                if (!inside) return false;
            }
        return true;
    }

    /// <summary>
    /// Columns are the description, the shown frame, the next frame and the areas that must be
    /// redrawn. A changed item gets a new digest, such as 9 for the hand, even where its box stays
    /// the same.
    /// </summary>
    public static TheoryData<string, DrawnItems, DrawnItems, PixelBox[]> Changes => new()
    {
        { "a hand moved: where it was and where it is", Frame(Background, Hand, Button), Frame(Background, (9, Box(110, 104, 50)), Button), new[] { Box(100, 100, 50), Box(110, 104, 50) } },
        { "a hand and a far button changed: each alone", Frame(Background, Hand, Button), Frame(Background, (9, Hand.Item2), (8, Button.Item2)), new[] { Hand.Item2, Button.Item2 } },
        { "a sparkle came: only it", Frame(Background, Hand, Button), Frame(Background, Hand, (5, Box(400, 400, 20)), Button), new[] { Box(400, 400, 20) } },
        { "a hand went: where it was", Frame(Background, Hand, Button), Frame(Background, Button), new[] { Hand.Item2 } },
        { "two items swapped in order: both", Frame(Background, Hand, Button), Frame(Background, Button, Hand), new[] { Hand.Item2, Button.Item2 } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_boxes_cover_every_changed_item_before_and_after_and_stay_small(string change, DrawnItems shown, DrawnItems next, PixelBox[] changed)
    {
        var damage = new FrameDamage();
        damage.Find(shown, next, View);
        Assert.False(damage.Whole, change);
        Assert.All(changed, box => Assert.True(Covered(damage, box), $"{change}: {box} is not redrawn"));
        long area = 0;
        foreach (var b in damage.Boxes) area += b.Area;
        // The limit is 100,000 of the view's 1,000,000 pixels. Hand and button alone take 2,500 +
        // 6,400 = 8,900, while one box around both would span 680 by 680, or 462,400, and fail.
        Assert.True(area < View.Area / 10, $"{change}: {area} pixels redrawn");
    }

    [Fact]
    public void Nothing_changed_draws_nothing_and_a_change_to_the_frame_itself_or_most_of_the_view_draws_it_whole()
    {
        // One instance serves all three comparisons, so each Find must replace the previous
        // result.
        var damage = new FrameDamage();
        damage.Find(Frame(Background, Hand), Frame(Background, Hand), View);
        Assert.False(damage.Whole);
        Assert.Equal(0, damage.Boxes.Length);

        var resized = Frame(Background, Hand);
        resized.Frame = 8;
        damage.Find(Frame(Background, Hand), resized, View);
        Assert.True(damage.Whole);

        // The background's digest goes from 1 to 4 and its box is the whole view, so everything is
        // affected although the frame number is equal.
        damage.Find(Frame(Background, Hand), Frame((4, View), Hand), View);
        Assert.True(damage.Whole);
    }

    [Fact]
    public void Many_scattered_changes_are_joined_into_few_boxes_that_still_cover_them_and_off_view_ones_are_dropped()
    {
        var shown = new DrawnItems { Frame = 1 };
        var next = new DrawnItems { Frame = 1 };
        var sparkles = new List<PixelBox>();
        for (int i = 0; i < 12; i++)
        {
            // Left edges run from 40 to 810 in steps of 70 and tops cycle through 40, 100, 160, 70
            // and 130, so the 10-pixel boxes never touch.
            var box = Box(40 + i * 70, 40 + (i * 37 % 5) * 30, 10);
            sparkles.Add(box);
            shown.Add((ulong)i, box);
            // Same box, new digest: all twelve count as changed in place.
            next.Add((ulong)i + 100, box);
        }
        shown.Add(50, Box(2000, 2000, 40));
        next.Add(51, Box(2100, 2000, 40));
        var damage = new FrameDamage();
        damage.Find(shown, next, View);
        Assert.False(damage.Whole);
        Assert.InRange(damage.Boxes.Length, 1, FrameDamage.MostBoxes);
        Assert.All(sparkles, box => Assert.True(Covered(damage, box)));
        // A box equal to its own intersection with the view lies wholly inside it, so the changes
        // beyond 2000 have added nothing outside.
        foreach (var b in damage.Boxes) Assert.Equal(b, b.Intersect(View));
    }
}
