using Gloop.Host.Rasters;

namespace Gloop.Tests.Host;

public class DrawnAreaTests
{
    /// <summary>A 10x8 raster, clear but for the listed pixels, each given this alpha.</summary>
    private static byte[] Raster(byte alpha, params (int X, int Y)[] drawn)
    {
        var rgba = new byte[10 * 8 * 4];
        foreach (var (x, y) in drawn) rgba[(y * 10 + x) * 4 + 3] = alpha;
        return rgba;
    }

    [Theory]
    // One pixel inside: it and two clear texels all round, beyond the filter's reach.
    [InlineData(255, new[] { 5, 4 }, 3, 2, 5, 5)]
    // A pixel barely there still counts: cutting it off would change what is seen.
    [InlineData(1, new[] { 5, 4 }, 3, 2, 5, 5)]
    // Drawn corners far apart: the box holding both.
    [InlineData(255, new[] { 3, 2, 6, 5 }, 1, 0, 8, 8)]
    // Drawn at the raster's edges: the margin stops at them.
    [InlineData(255, new[] { 0, 0, 9, 7 }, 0, 0, 10, 8)]
    [InlineData(255, new[] { 9, 7 }, 7, 5, 3, 3)]
    public void The_drawn_part_holds_every_pixel_that_is_not_clear(byte alpha, int[] points, int x, int y, int width, int height)
    {
        var drawn = Enumerable.Range(0, points.Length / 2).Select(i => (points[2 * i], points[2 * i + 1])).ToArray();
        Assert.Equal((x, y, width, height), DrawnArea.Of(Raster(alpha, drawn), 10, 8));
    }

    [Fact]
    public void A_clear_raster_has_nothing_to_draw()
    {
        var (_, _, width, height) = DrawnArea.Of(Raster(255), 10, 8);
        Assert.Equal(0, width * height);
    }

    [Fact]
    public void Colour_without_alpha_is_clear_in_a_premultiplied_raster()
    {
        var rgba = Raster(255, (4, 4));
        rgba[(1 * 10 + 1) * 4] = 200;
        Assert.Equal((2, 2, 5, 5), DrawnArea.Of(rgba, 10, 8));
    }
}
