/*
 * Checks the on-disk cache of raw pixel rasters: reading back by key and size, trimming to a byte
 * cap, and falling back to compressed rasters shipped with the game. Each test works in its own
 * temporary folder and looks at the files directly as well as through the cache. A cached file is
 * 12 bytes followed by four bytes per pixel, and several sizes below rest on that.
 */
using Gloop.Engine.Storage;

namespace Gloop.Tests.Storage;

public class RasterCacheTests
{
    private static byte[] Pixels(int w, int h, byte seed) => Enumerable.Range(0, w * h * 4).Select(i => (byte)(i * 7 + seed)).ToArray();

    [Fact]
    public void A_raster_reads_back_only_at_the_size_it_was_written_and_a_damaged_file_is_a_miss()
    {
        using var folder = new TempFolder();
        var cache = new RasterCache(folder.Path);
        var pixels = Pixels(5, 3, 1);
        cache.Write("k", 5, 3, pixels);

        Assert.Equal(pixels, cache.TryRead("k", 5, 3));
        // 3 by 5 needs the same 60 bytes as 5 by 3, so the file's length alone could not tell them
        // apart.
        Assert.Null(cache.TryRead("k", 3, 5));
        Assert.Null(cache.TryRead("other", 5, 3));
        var file = folder.File("k.rgba");
        // The whole file is 12 + 60 = 72 bytes. Keeping 20 leaves the leading 12 intact and only 8
        // bytes of pixels.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..20]);
        Assert.Null(cache.TryRead("k", 5, 3));
    }

    [Fact]
    public void Trimming_drops_the_least_recently_used_rasters_first_and_nothing_it_did_not_write()
    {
        using var folder = new TempFolder();
        var cache = new RasterCache(folder.Path);
        var hourAgo = DateTime.UtcNow.AddHours(-1);
        foreach (var (key, age) in new[] { ("oldest", 40), ("old", 30), ("newer", 20), ("newest", 10) })
        {
            cache.Write(key, 16, 16, Pixels(16, 16, 0));
            // Set times give a clear order of use, which four writes in quick succession would
            // not.
            File.SetLastWriteTimeUtc(folder.File(key + ".rgba"), hourAgo.AddMinutes(-age));
        }
        File.WriteAllText(folder.File("notes.txt"), "not the cache's");
        File.WriteAllText(folder.File("stale.rgba.7.tmp"), "a write that was cut off long ago");
        File.SetLastWriteTimeUtc(folder.File("stale.rgba.7.tmp"), hourAgo.AddHours(-1));
        File.WriteAllText(folder.File("fresh.rgba.8.tmp"), "a write going on right now");
        // The read renews the file's place in the order, so the raster written longest ago becomes
        // the one used last.
        Assert.NotNull(cache.TryRead("oldest", 16, 16)); // used just now

        long one = new FileInfo(folder.File("old.rgba")).Length;
        // All four rasters have the same size, so the cap holds two: "oldest", just read, and
        // "newest". The two-hour-old temporary file goes as well, but the fresh one and the
        // foreign text file stay.
        cache.Trim(capBytes: 2 * one);

        var left = Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "fresh.rgba.8.tmp", "newest.rgba", "notes.txt", "oldest.rgba" }, left);
    }

    [Fact]
    public void A_shipped_raster_is_read_once_and_kept_raw_in_the_cache_and_a_broken_one_is_a_miss()
    {
        using var folder = new TempFolder();
        var made = new RasterCache(folder.File("made"));
        var pixels = Pixels(6, 4, 3);
        made.Write("first", 6, 4, pixels);
        var shipped = Directory.CreateDirectory(folder.File("shipped")).FullName;
        // A shipped raster is a cache file packed with gzip. Both streams must be closed before it
        // is read, since the packer writes its last bytes on disposal.
        using (var from = File.OpenRead(Path.Combine(folder.File("made"), "first.rgba")))
        using (var to = new System.IO.Compression.GZipStream(File.Create(Path.Combine(shipped, "first" + RasterCache.ShippedExtension)), System.IO.Compression.CompressionLevel.Fastest))
            from.CopyTo(to);
        File.WriteAllBytes(Path.Combine(shipped, "broken" + RasterCache.ShippedExtension), new byte[] { 31, 139, 8, 0, 1, 2 });

        var cache = new RasterCache(folder.File("user"), shipped);
        Assert.Equal(pixels, cache.TryRead("first", 6, 4));
        // Skipping the first 12 bytes leaves the bare pixels, which shows that the copy was stored
        // unpacked.
        Assert.Equal(pixels, File.ReadAllBytes(Path.Combine(folder.File("user"), "first.rgba"))[12..]);
        Assert.Null(cache.TryRead("broken", 6, 4));
        // A new, empty user folder makes the shipped file the only source, so the miss comes from
        // its size not matching 4 by 6.
        Assert.Null(new RasterCache(folder.File("user2"), shipped).TryRead("first", 4, 6));
    }

    [Fact]
    public void Under_its_cap_the_cache_keeps_everything()
    {
        using var folder = new TempFolder();
        var cache = new RasterCache(folder.Path);
        for (int i = 0; i < 5; i++) cache.Write("r" + i, 8, 8, Pixels(8, 8, (byte)i));
        // The cap equals the exact total, 5 × (12 + 256) = 1340 bytes, so a cache that is full to
        // the byte must still lose nothing.
        cache.Trim(capBytes: 5 * (12 + 8 * 8 * 4));
        Assert.Equal(5, Directory.GetFiles(folder.Path).Length);
    }
}
