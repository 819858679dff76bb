/*
 * Exercises SkylinePacker on its own, with no game running. One test feeds seeded random sizes to
 * pages of different shapes and compares each placement with those accepted before it, so it holds
 * whatever layout the packer picks. The other uses sizes worked out by hand, so that the free room
 * can be counted exactly.
 */
using Gloop.Engine.Rendering;

namespace Gloop.Tests.Engine;

public class SkylinePackerTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge don't count as
    /// overlapping: x 0 to 10 and x 10 to 20 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    [Theory]
    [InlineData(1, 256, 256, 8, 64)]
    [InlineData(2, 1024, 512, 4, 300)]
    [InlineData(3, 2048, 1024, 16, 200)]
    [InlineData(4, 100, 100, 1, 100)]
    public void Placed_rectangles_stay_on_the_page_and_never_overlap(int seed, int width, int height, int smallest, int largest)
    {
        var random = new Random(seed);
        var packer = new SkylinePacker(width, height);
        var placed = new List<(int X, int Y, int W, int H)>();
        for (int i = 0; i < 400; i++)
        {
            // Next excludes its upper bound, hence the + 1. In the last row sizes run from 1 to
            // 100, so a piece can be as large as the page.
            int w = random.Next(smallest, largest + 1), h = random.Next(smallest, largest + 1);
            // Null means no room for this size. The loop goes on, because a smaller piece may
            // still fit.
            if (packer.Place(w, h) is not { } at) continue;
            var rect = (at.X, at.Y, w, h);
            Assert.True(at.X >= 0 && at.Y >= 0 && at.X + w <= width && at.Y + h <= height, $"{rect} leaves the {width}x{height} page");
            var hit = placed.FindIndex(other => Overlap(other, rect));
            // The message is built even when the check passes, so the index must be guarded:
            // placed[-1] would throw.
            Assert.True(hit < 0, $"{rect} overlaps {(hit < 0 ? default : placed[hit])}");
            placed.Add(rect);
        }
        // Without this, a packer that refuses everything would pass.
        Assert.NotEmpty(placed);
    }

    [Fact]
    public void Small_art_fills_the_room_beside_a_tall_background_before_the_page_is_full()
    {
        // A screen's typical art: a background most of the page tall, then buttons and labels.
        var packer = new SkylinePacker(2048, 1024);
        Assert.Equal((0, 0), packer.Place(576, 864));
        // Beside the background 2048 - 576 = 1472 units stay free, room for 8 columns of 180, and
        // 1024 holds 5 rows: exactly 40 pieces. None fits above the background, where only 160 is
        // left.
        for (int i = 0; i < 40; i++) Assert.NotNull(packer.Place(180, 180));
        Assert.Null(packer.Place(2048, 200));
        // The squares reach up to 900, so 150 more would pass 1024 there. Above the background 864
        // + 150 = 1014 still fits.
        Assert.Equal((0, 864), packer.Place(500, 150));
    }
}
