/*
 * Tests the slime store by itself, without a running game, on real files in a temporary folder. A
 * test writes through one store and then calls Open again on the same folder, which acts as a
 * restart and shows what reached the disk. The store keeps an index beside a JSON record and a PNG
 * per slime. The recovery tests damage or delete one of these and expect the next Open to put
 * things right from the others. The stores of a test share one log, so its lines tell whether a
 * repair was reported.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Finishing.AddIns;
using Gloop.Shelf;
using Gloop.Tests.Harness;
using Gloop.Tests.Storage;

namespace Gloop.Tests.Shelf;

public sealed class ShelfStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so folder and log start out
    /// empty and are shared just by the stores within that case.
    /// </summary>
    private readonly TempFolder _data = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _data.Dispose();

    private string ShelfFolder => Path.Combine(_data.Path, ShelfStore.FolderName);
    private string IndexPath => Path.Combine(ShelfFolder, ShelfStore.IndexName);

    private ShelfStore Open() => ShelfStore.Open(_data.Path, _log);

    /// <summary>
    /// Each call takes a new id, so equal arguments still give separate entries. Times count back
    /// from a fixed instant, which makes the order depend on minutesAgo and not on the clock: 30
    /// gives 09:30 and 1 gives 09:59.
    /// </summary>
    internal static KeptSlime Slime(int minutesAgo = 0, int bowl = 2, int mould = 3, params PlacedAddIn[] addIns) =>
        new(KeptSlime.NewId(), bowl, 4, mould, addIns, new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero).AddMinutes(-minutesAgo));

    private static byte[] Png => FakePlatform.OnePixelPng;

    [Fact]
    public void Kept_slimes_come_back_after_a_restart_newest_first_with_their_thumbnails()
    {
        var store = Open();
        var old = Slime(minutesAgo: 30, bowl: 1, mould: 6);
        var newest = Slime(minutesAgo: 1, bowl: 4, mould: 2, new PlacedAddIn(AddInKind.Star, 0.2f, -0.3f));
        var middle = Slime(minutesAgo: 10);
        // Saved as oldest, newest, middle, so neither the order of saving nor its reverse would
        // pass for newest first.
        foreach (var slime in new[] { old, newest, middle }) Assert.Equal(KeepResult.Added, store.Keep(slime, Png));

        var again = Open();

        Assert.Equal(new[] { newest.Id, middle.Id, old.Id }, again.Slimes.Select(s => s.Id));
        var back = again.Find(newest.Id)!;
        // The first 4 is the bowl asked for above, the second the fixed colour from Slime.
        Assert.Equal((4, 4, 2), (back.Bowl, back.Colour, back.Mould));
        Assert.Equal(newest.AddIns, back.AddIns);
        Assert.Equal(newest.Made, back.Made);
        Assert.All(again.Slimes, s => Assert.Equal(Png, File.ReadAllBytes(again.ThumbnailPath(s.Id))));
        // A restart with intact files has nothing to report.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Keeping_the_same_slime_again_updates_its_entry_instead_of_adding_one()
    {
        var store = Open();
        var slime = Slime();
        store.Keep(slime, Png);
        // The copy keeps the id, and the id is what makes the next keep an update.
        var stretchedAgain = slime with { AddIns = new[] { new PlacedAddIn(AddInKind.Heart, 0.1f, 0.05f) } };

        Assert.Equal(KeepResult.Updated, store.Keep(stretchedAgain, null));

        var again = Open();
        var only = Assert.Single(again.Slimes);
        Assert.Equal(AddInKind.Heart, Assert.Single(only.AddIns).Kind);
        Assert.True(again.HasThumbnail(slime.Id), "a keep without a new picture leaves the old one");
    }

    /// <summary>
    /// The first text names the case in a failure, the second is written as the index. The cases
    /// run from text that does not parse to well-formed JSON with an impossible id or bowl, so good
    /// syntax alone does not make an index usable.
    /// </summary>
    public static TheoryData<string, string> UnusableIndexes => new()
    {
        { "not JSON", "{ \"slimes\": [ {\"id\": " },
        { "not a shelf", "[1, 2, 3]" },
        { "no list", "{ \"slimes\": null }" },
        { "an id that climbs out of the folder", "{ \"slimes\": [ { \"id\": \"../../settings\", \"bowl\": 1, \"colour\": 0, \"mould\": 1, \"addIns\": [], \"made\": \"2026-12-24T10:00:00+00:00\" } ] }" },
        { "a bowl that does not exist", "{ \"slimes\": [ { \"id\": \"0123456789abcdef0123456789abcdef\", \"bowl\": 9, \"colour\": 0, \"mould\": 1, \"addIns\": [], \"made\": \"2026-12-24T10:00:00+00:00\" } ] }" },
    };

    [Theory]
    [MemberData(nameof(UnusableIndexes))]
    public void An_unusable_index_is_moved_aside_and_rebuilt_from_the_slimes_own_records(string what, string index)
    {
        var store = Open();
        var kept = new[] { Slime(minutesAgo: 5), Slime(minutesAgo: 2) };
        foreach (var slime in kept) store.Keep(slime, Png);
        // The index alone is overwritten; the slimes' own records stay whole and are what the
        // rebuild reads.
        File.WriteAllText(IndexPath, index);

        var rebuilt = Open();

        // kept runs from older to newer, 5 minutes ago and then 2, hence the Reverse.
        Assert.True(kept.Reverse().Select(s => s.Id).SequenceEqual(rebuilt.Slimes.Select(s => s.Id)), what);
        var aside = Assert.Single(Directory.GetFiles(ShelfFolder, "index.json.corrupt-*"));
        // The bad index is set aside with its text unchanged, not thrown away.
        Assert.Equal(index, File.ReadAllText(aside));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("rebuilt", line);
        // A further opening finds the rebuilt index usable: both slimes are there and no second
        // line is logged, so the repair is done once.
        Assert.Equal(2, Open().Slimes.Count);
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void Records_the_index_never_heard_of_are_taken_back_and_a_lost_index_is_rebuilt_quietly()
    {
        var store = Open();
        var listed = Slime(minutesAgo: 9);
        var unlisted = Slime(minutesAgo: 1);
        store.Keep(listed, Png);
        // Taken between the two saves, so this copy lists the first slime and not the second.
        var indexBefore = File.ReadAllText(IndexPath);
        store.Keep(unlisted, Png);
        // As if the game was killed after the second slime's record but before its index.
        File.WriteAllText(IndexPath, indexBefore);

        Assert.Equal(new[] { unlisted.Id, listed.Id }, Open().Slimes.Select(s => s.Id));

        // With no index at all, both the slimes and their order have to come from the records.
        // Unlike an unusable index, a missing one is not logged.
        File.Delete(IndexPath);
        Assert.Equal(new[] { unlisted.Id, listed.Id }, Open().Slimes.Select(s => s.Id));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_full_shelf_takes_no_new_slime_and_keeps_everything_but_still_updates_a_kept_one()
    {
        var store = Open();
        // The oldest of them all. The loop starts at 1 and adds Capacity - 1 more, which fills the
        // shelf exactly.
        var first = Slime(minutesAgo: ShelfStore.Capacity);
        store.Keep(first, Png);
        for (int i = 1; i < ShelfStore.Capacity; i++) store.Keep(Slime(minutesAgo: ShelfStore.Capacity - i), Png);
        Assert.True(store.IsFull);
        // File names and index text are noted here to show that a refused keep writes nothing, not
        // even a stray record or picture.
        var before = Directory.GetFiles(ShelfFolder).Order().ToArray();
        var indexBefore = File.ReadAllText(IndexPath);

        Assert.Equal(KeepResult.Full, store.Keep(Slime(), Png));
        Assert.Equal(before, Directory.GetFiles(ShelfFolder).Order());
        Assert.Equal(indexBefore, File.ReadAllText(IndexPath));

        // Being full stops new ids; an id already on the shelf can still be saved.
        Assert.Equal(KeepResult.Updated, store.Keep(first with { Colour = 1 }, Png));
        Assert.Equal(ShelfStore.Capacity, Open().Slimes.Count);
        // A floor for the constant: the scrolling test of the shelf screen puts 200 slimes on the
        // shelf.
        Assert.True(ShelfStore.Capacity >= 200);
    }

    [Fact]
    public void A_removed_slime_stays_gone_and_its_files_go_with_it()
    {
        var store = Open();
        var stays = Slime(minutesAgo: 3);
        var goes = Slime(minutesAgo: 1);
        store.Keep(stays, Png);
        store.Keep(goes, Png);

        Assert.True(store.Remove(goes.Id));
        // Removing an id that is already gone returns false and does not throw.
        Assert.False(store.Remove(goes.Id));

        Assert.Equal(new[] { stays.Id }, Open().Slimes.Select(s => s.Id));
        // Directory listings have no promised order, so the names are sorted to match the expected
        // array; a leftover file of the removed slime would make it longer.
        Assert.Equal(new[] { stays.Id + ".json", stays.Id + ".png", ShelfStore.IndexName },
            Directory.GetFiles(ShelfFolder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void What_a_killed_save_left_behind_is_cleared_at_the_next_start()
    {
        var store = Open();
        var kept = Slime();
        store.Keep(kept, Png);
        // The id is new, so neither a record nor the index refers to this picture.
        var orphan = Path.Combine(ShelfFolder, KeptSlime.NewId() + ".png");
        var staleTemp = Path.Combine(ShelfFolder, ".index.json.0A1B2C3D4E5F.tmp");
        var freshTemp = Path.Combine(ShelfFolder, ".index.json.FFFFFFFFFFFF.tmp");
        File.WriteAllBytes(orphan, Png);
        File.WriteAllText(staleTemp, "{");
        // Age is what sets the two temporary files apart: this one is made an hour old, the other
        // has just been written.
        File.SetLastWriteTimeUtc(staleTemp, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(freshTemp, "{");
        // The index still lists this slime, so here the record is restored from the index, the
        // reverse of the rebuilding above.
        File.Delete(Path.Combine(ShelfFolder, kept.Id + ".json"));

        // The clearing happens while opening, so the returned store is not needed.
        Open();

        Assert.False(File.Exists(orphan));
        Assert.False(File.Exists(staleTemp));
        Assert.True(File.Exists(freshTemp), "a temp file this young may be another copy of the game at work");
        Assert.True(File.Exists(Path.Combine(ShelfFolder, kept.Id + ".json")), "a lost record is written again from the index");
    }
}
