using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>The game draws its words with the fonts it ships, so a system without them shows the same letters.</summary>
public class ShippedFontTests
{
    private readonly ITestOutputHelper _out;

    public ShippedFontTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void The_parents_note_reads_the_same_on_a_system_with_no_fonts_at_all()
    {
        var work = Directory.CreateTempSubdirectory("gloop-nofonts-").FullName;
        try
        {
            var withFonts = Path.Combine(work, "with-fonts.png");
            using (var game = GameWindow.Open(_out, "480x720")) File.Copy(Settled(game), withFonts);
            // A font configuration that knows no folders: the system offers no font at all.
            var none = Path.Combine(work, "fonts.conf");
            File.WriteAllText(none, "<?xml version=\"1.0\"?>\n<!DOCTYPE fontconfig SYSTEM \"fonts.dtd\">\n<fontconfig></fontconfig>\n");
            // A cache of its own, so its texts are drawn now rather than read back as the first run drew them.
            using var bare = GameWindow.Open(_out, "480x720", environment: new Dictionary<string, string> { ["FONTCONFIG_FILE"] = none, ["XDG_CACHE_HOME"] = Path.Combine(work, "cache") });
            var unlike = bare.Difference(withFonts, Settled(bare));
            Assert.True(unlike < 50, $"{unlike} pixels of the note differ when the system has no fonts");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [SkippableFact]
    public void A_start_whose_texts_were_drawn_before_shows_them_alike_without_waking_skia()
    {
        var work = Directory.CreateTempSubdirectory("gloop-textcache-").FullName;
        try
        {
            var cache = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(work, "cache") };
            var first = Path.Combine(work, "first.png");
            using (var game = GameWindow.Open(_out, "480x720", environment: cache)) File.Copy(Settled(game), first);
            using var again = GameWindow.Open(_out, "480x720", environment: cache);
            Assert.Equal(0, again.Difference(first, Settled(again)));
            var maps = File.ReadAllText($"/proc/{again.Process.Id}/maps");
            Assert.False(maps.Contains("libSkiaSharp", StringComparison.Ordinal), "a start with every text and drawing in the cache loaded Skia");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// The first screen once it is drawn (a blank window packs into a PNG of a few hundred bytes) and
    /// two pictures in a row are alike.
    /// </summary>
    private static string Settled(GameWindow game)
    {
        var previous = game.Shot("previous.png");
        return game.ShotWhen("settled.png", shot =>
        {
            var settled = new FileInfo(shot).Length > 10_000 && game.Difference(previous, shot) == 0;
            File.Copy(shot, previous, overwrite: true);
            return settled;
        }, 20, "the first screen to settle");
    }
}
