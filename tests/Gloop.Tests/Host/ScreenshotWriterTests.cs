using Gloop.Engine.Diagnostics;
using Gloop.Host.Screenshots;
using Gloop.Tests.Storage;

namespace Gloop.Tests.Host;

public class ScreenshotWriterTests
{
    private const long Picture = 4 * 4 * 4;

    private static ScreenshotWriter Writer(string folder, DebugLog log, long budget = 1024 * 1024) => new(folder, log, budget, 2);

    private static void Queue(ScreenshotWriter writer, string name)
    {
        byte[] pixels = writer.Buffers.TryRent(Picture)!;
        Array.Fill(pixels, (byte)0x80);
        writer.Enqueue(name, 4, 4, pixels);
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
        var writer = Writer(blocked, log, budget: 3 * Picture);
        for (int i = 0; i < 20; i++)
        {
            while (!writer.Buffers.HasRoomFor(Picture)) Thread.Sleep(1);
            Queue(writer, $"Screenshot{i + 2}.png");
        }
        writer.Dispose();

        Assert.Single(log.Lines, l => l.StartsWith("Could not save screenshots in " + blocked + ": IOException", StringComparison.Ordinal));
        Assert.True(writer.IsFailing);
        Assert.Equal("not a folder", File.ReadAllText(blocked));
        Assert.True(writer.Buffers.Allocated <= 3 * Picture);
    }

    [Fact]
    public void The_pixel_budget_never_hands_out_more_than_its_bytes_and_reuses_what_comes_back()
    {
        var budget = new PixelBudget(3 * Picture);
        var rented = Enumerable.Range(0, 3).Select(_ => budget.TryRent(Picture)).ToList();
        Assert.All(rented, Assert.NotNull);
        Assert.Null(budget.TryRent(Picture));
        Assert.False(budget.HasRoomFor(Picture));
        budget.Return(rented[1]!);
        Assert.True(budget.HasRoomFor(Picture));
        Assert.Same(rented[1], budget.TryRent(Picture));

        // Pictures of another size (the window was resized) replace the old buffers, still within the budget.
        budget.Return(rented[0]!);
        budget.Return(rented[2]!);
        budget.Return(rented[1]!);
        byte[] larger = budget.TryRent(2 * Picture)!;
        Assert.Equal(2 * Picture, larger.LongLength);
        Assert.True(budget.Allocated <= 3 * Picture);
        Assert.Null(budget.TryRent(4 * Picture));
        Assert.Null(budget.TryRent(0L));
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
    public void Pictures_of_large_windows_are_made_at_the_largest_multiple_that_fits_the_budget(int width, int height, int factor)
    {
        Assert.Equal(factor, ScreenshotRequests.FittingFactor(width, height, 4, ScreenshotWriter.DefaultBudgetBytes));
    }

    [Fact]
    public void One_picture_per_drawn_frame_and_one_line_for_a_window_too_large()
    {
        var log = new DebugLog();
        var budget = new PixelBudget(2 * 540L * 4 * 810 * 4 * 4);
        var requests = new ScreenshotRequests(budget, log);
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
