using System.Buffers.Binary;
using System.IO.Compression;
using Gloop.Engine.Diagnostics;
using Gloop.Host.Screenshots;
using Gloop.Tests.Storage;
using SkiaSharp;

namespace Gloop.Tests.Host;

public class ScreenshotWriterTests
{
    private const long Picture = 4 * 4 * 4;
    private static readonly TimeSpan Briefly = TimeSpan.FromMilliseconds(50);

    private static ScreenshotWriter Writer(string folder, DebugLog log, long budget = 1024 * 1024) => new(folder, log, budget, 3);

    /// <summary>A picture handed over as the window does it: band by band, each band rented, filled and added.</summary>
    private static void Save(ScreenshotWriter writer, string name, int width, int height, byte[] pixels, int bandRows)
    {
        var picture = writer.Begin(name, width, height)!;
        for (int top = 0; top < height; top += bandRows)
        {
            int rows = Math.Min(bandRows, height - top);
            var band = picture.Rent(rows, bandRows)!;
            pixels.AsSpan(top * width * 4, rows * width * 4).CopyTo(band.Pixels);
            picture.Add(band);
        }
    }

    private static void Queue(ScreenshotWriter writer, string name)
    {
        var pixels = new byte[Picture];
        Array.Fill(pixels, (byte)0x80);
        Save(writer, name, 4, 4, pixels, bandRows: 2);
    }

    [Fact]
    public void A_picture_never_replaces_a_file_and_moves_on_to_the_next_free_number()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("Screenshot5.png"), "the child's picture");
        File.WriteAllText(folder.File("Screenshot6.png"), "another one");
        var log = new DebugLog();
        var writer = Writer(folder.Path, log);
        Queue(writer, "Screenshot5.png");
        Queue(writer, "Screenshot9.png");
        writer.Dispose();

        Assert.Equal("the child's picture", File.ReadAllText(folder.File("Screenshot5.png")));
        Assert.Equal("another one", File.ReadAllText(folder.File("Screenshot6.png")));
        foreach (var made in new[] { "Screenshot7.png", "Screenshot9.png" })
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(folder.File(made))[..4]);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
        Assert.Equal(1, log.Count("Screenshot5.png already exists, so the picture was saved as Screenshot7.png"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_logs_one_line_for_many_pictures_and_gives_the_memory_back()
    {
        using var folder = new TempFolder();
        // A file where the folder should be stops even root, unlike a read-only folder.
        var blocked = folder.File("screenshots");
        File.WriteAllText(blocked, "not a folder");
        var log = new DebugLog();
        var writer = Writer(blocked, log, budget: 3 * Picture / 2);
        for (int i = 0; i < 20; i++) Queue(writer, $"Screenshot{i + 2}.png");
        writer.Dispose();

        Assert.Single(log.Lines, l => l.StartsWith("Could not save screenshots in " + blocked + ": IOException", StringComparison.Ordinal));
        Assert.True(writer.IsFailing);
        Assert.Equal("not a folder", File.ReadAllText(blocked));
        Assert.True(writer.Buffers.Allocated <= 3 * Picture / 2);
        Assert.True(writer.Buffers.ReleaseWhenQuiet(TimeSpan.Zero));
        Assert.Equal(0, writer.Buffers.Allocated);
    }

    [Fact]
    public void The_pixel_budget_never_hands_out_more_than_its_bytes_waits_for_a_band_to_come_back_and_reuses_it()
    {
        var budget = new PixelBudget(3 * Picture);
        var rented = Enumerable.Range(0, 3).Select(_ => budget.Rent(Picture, Briefly)).ToList();
        Assert.All(rented, Assert.NotNull);
        Assert.Null(budget.Rent(Picture, Briefly));

        // A frame waiting for a band gets the one a worker gives back.
        PixelBand? handed = null;
        var frame = new Thread(() => handed = budget.Rent(Picture, TimeSpan.FromSeconds(30)));
        frame.Start();
        Thread.Sleep(100);
        Assert.True(frame.IsAlive, "the rent did not wait for a band");
        budget.Return(rented[1]!);
        Assert.True(frame.Join(TimeSpan.FromSeconds(30)), "the band given back did not reach the waiting frame");
        Assert.Same(rented[1], handed);

        // Bands of another size (the window was resized) replace the old ones, still within the budget.
        foreach (var band in new[] { rented[0]!, rented[2]!, rented[1]! }) budget.Return(band);
        var larger = budget.Rent(2 * Picture, Briefly)!;
        Assert.Equal(2 * Picture, larger.Capacity);
        Assert.True(budget.Allocated <= 3 * Picture);
        Assert.Null(budget.Rent(2 * Picture, Briefly));
        // One band larger than the whole budget is still made, once it is the only one.
        budget.Return(larger);
        Assert.NotNull(budget.Rent(4 * Picture, Briefly));
    }

    [Fact]
    public void A_frame_waits_for_a_band_only_so_long_and_then_gives_up_its_picture_with_one_line()
    {
        using var folder = new TempFolder();
        var log = new DebugLog();
        var writer = new ScreenshotWriter(folder.Path, log, budgetBytes: Picture, workers: 1, patience: Briefly);
        // A band that never comes back, as behind a disk that hangs.
        var stuck = writer.Buffers.Rent(Picture, Briefly)!;
        var picture = writer.Begin("Screenshot2.png", 4, 4)!;
        Assert.Null(picture.Rent(4, 4));
        picture.Abandon(null);
        writer.Buffers.Return(stuck);
        Queue(writer, "Screenshot3.png");
        writer.Dispose();

        Assert.Equal(1, log.Count("Screenshot2.png was not saved: the screenshots already waiting were not written within 0.05 s"));
        Assert.Equal(new[] { "Screenshot3.png" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void The_pixel_budget_lets_its_bands_go_only_when_all_are_back_and_a_quiet_spell_has_passed()
    {
        long now = 0;
        var budget = new PixelBudget(3 * Picture, () => now);
        var quiet = TimeSpan.FromSeconds(4);
        long second = System.Diagnostics.Stopwatch.Frequency;
        var first = budget.Rent(Picture, Briefly)!;
        var writing = budget.Rent(Picture, Briefly)!;
        budget.Return(first);
        now += 10 * second;
        // One picture is still being written: its band is not the budget's to free.
        Assert.False(budget.ReleaseWhenQuiet(quiet));
        budget.Return(writing);
        now += 3 * second;
        Assert.False(budget.ReleaseWhenQuiet(quiet));
        now += 2 * second;
        Assert.True(budget.ReleaseWhenQuiet(quiet));
        Assert.Equal(0, budget.Allocated);
        Assert.False(budget.ReleaseWhenQuiet(quiet));
        // The whole budget is there again for the next hold.
        Assert.All(Enumerable.Range(0, 3).Select(_ => budget.Rent(Picture, Briefly)), Assert.NotNull);
    }

    /// <summary>
    /// Every premultiplied (value, alpha) pair there is, then rows of noise over a random alpha, then opaque
    /// rows as real pictures mostly are: what Skia makes of the whole picture at once is the reference.
    /// </summary>
    private static byte[] EveryKindOfPixel(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        var random = new Random(19);
        int i = 0;
        for (int alpha = 0; alpha < 256; alpha++)
            for (int value = 0; value <= alpha && i < pixels.Length; value++, i += 4)
            {
                pixels[i] = (byte)value;
                pixels[i + 1] = (byte)(alpha - value);
                pixels[i + 2] = (byte)(value / 2);
                pixels[i + 3] = (byte)alpha;
            }
        for (; i < pixels.Length / 2; i += 4)
        {
            int alpha = random.Next(256);
            for (int c = 0; c < 3; c++) pixels[i + c] = (byte)random.Next(alpha + 1);
            pixels[i + 3] = (byte)alpha;
        }
        for (; i < pixels.Length; i += 4)
        {
            random.NextBytes(pixels.AsSpan(i, 3));
            pixels[i + 3] = 255;
        }
        return pixels;
    }

    [Theory]
    // Many bands finishing out of order, a last band shorter than the others, one band only, one row.
    [InlineData(300, 240, 7)]
    [InlineData(300, 240, 64)]
    [InlineData(257, 131, 500)]
    [InlineData(1, 1, 1)]
    public void Pictures_written_band_by_band_decode_to_exactly_what_skia_makes_of_the_whole(int width, int height, int bandRows)
    {
        using var folder = new TempFolder();
        var pixels = EveryKindOfPixel(width, height);
        var writer = Writer(folder.Path, new DebugLog(), budget: 3L * bandRows * width * 4);
        Save(writer, "Screenshot2.png", width, height, pixels, bandRows);
        writer.Dispose();

        var file = File.ReadAllBytes(folder.File("Screenshot2.png"));
        var rows = CheckedRows(file);
        Assert.Equal((long)height * (1 + width * 4), rows.Length);
        Assert.Equal(Decoded(PngEncoding.Encode(pixels, width, height), width, height), Decoded(file, width, height));
    }

    /// <summary>The filtered rows of a PNG, after checking every chunk's CRC and the zlib stream's own checksum.</summary>
    private static byte[] CheckedRows(byte[] png)
    {
        var stream = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), System.IO.Hashing.Crc32.HashToUInt32(typeAndData));
            if (typeAndData[..4].SequenceEqual("IDAT"u8)) stream.Write(typeAndData[4..]);
            at += 12 + length;
        }
        stream.Position = 0;
        var rows = new MemoryStream();
        // Throws on a wrong Adler-32 at the end of the stream.
        using (var inflate = new ZLibStream(stream, CompressionMode.Decompress)) inflate.CopyTo(rows);
        return rows.ToArray();
    }

    /// <summary>The file's pixels as stored (straight alpha), the way a viewer reads them.</summary>
    private static byte[] Decoded(byte[] png, int width, int height)
    {
        using var codec = SKCodec.Create(new MemoryStream(png))!;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, out byte[] pixels));
        return pixels;
    }

    [Fact]
    public void The_checksums_of_two_parts_combine_into_the_checksum_of_the_whole()
    {
        var data = new byte[70_000];
        new Random(5).NextBytes(data);
        foreach (int split in new[] { 0, 1, 5551, 5552, 65521, 65522, data.Length })
        {
            uint first = Adler32.Update(Adler32.Start, data.AsSpan(0, split));
            uint second = Adler32.Update(Adler32.Start, data.AsSpan(split));
            Assert.Equal(Adler32.Update(Adler32.Start, data), Adler32.Combine(first, second, data.Length - split));
        }
    }

    [Theory]
    [InlineData(540, 810, 4)]
    [InlineData(1080, 1620, 3)]
    [InlineData(1280, 1920, 3)]
    [InlineData(1440, 2160, 2)]
    [InlineData(2048, 3072, 2)]
    [InlineData(4000, 6000, 1)]
    // Four times 8192 squared is more pixels than an int can count; the size must still come out refused.
    [InlineData(8192, 8192, 0)]
    [InlineData(0, 810, 0)]
    public void Pictures_of_large_windows_are_made_at_the_largest_multiple_that_fits_the_largest_picture(int width, int height, int factor)
    {
        Assert.Equal(factor, ScreenshotRequests.FittingFactor(width, height, 4, ScreenshotWriter.LargestPictureBytes));
    }

    [Fact]
    public void One_picture_per_drawn_frame_and_one_line_for_a_window_too_large()
    {
        var log = new DebugLog();
        var requests = new ScreenshotRequests(2 * 540L * 4 * 810 * 4 * 4, log);
        requests.View = (540, 810);
        Assert.True(requests.TryRequest("Screenshot2.png", 4));
        // Catch-up steps before the frame is drawn: the slot is taken.
        Assert.False(requests.TryRequest("Screenshot3.png", 4));
        Assert.False(requests.TryRequest("Screenshot3.png", 4));
        Assert.True(requests.TryTake(out var name, out int factor));
        Assert.Equal(("Screenshot2.png", 4), (name, factor));
        Assert.False(requests.TryTake(out _, out _));

        requests.View = (8192, 8192);
        for (int i = 0; i < 10; i++) Assert.False(requests.TryRequest("Screenshot3.png", 4));
        Assert.Equal(1, log.Count("Screenshots are off: a 8192x8192 window is too large to save even at its own size"));
    }
}
