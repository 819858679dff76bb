using Gloop.Engine.Diagnostics;
using Gloop.Shelf;
using Gloop.Tests.Harness;
using Gloop.Tests.Storage;
using Xunit.Abstractions;

namespace Gloop.Tests.Shelf;

/// <summary>Two stores on one shelf, as a stale second copy of the game would hold: neither undoes the other.</summary>
public sealed class TwoShelfWritersTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _data.Dispose();

    private ShelfStore Open() => ShelfStore.Open(_data.Path, _log);

    [Fact]
    public void A_removal_in_one_store_stays_when_a_stale_store_keeps_another_slime()
    {
        var setup = Open();
        var removed = ShelfStoreTests.Slime(minutesAgo: 20);
        var played = ShelfStoreTests.Slime(minutesAgo: 10);
        setup.Keep(removed, FakePlatform.OnePixelPng);
        setup.Keep(played, FakePlatform.OnePixelPng);
        var grownUps = Open();
        var child = Open();

        Assert.True(grownUps.Remove(removed.Id));
        Assert.True(grownUps.Remove(played.Id));
        var fresh = ShelfStoreTests.Slime();
        Assert.Equal(KeepResult.Added, child.Keep(fresh, FakePlatform.OnePixelPng));
        // The slime still open in the stale window was taken off too: the grown-up's word stands.
        Assert.Equal(KeepResult.TakenOff, child.Keep(played with { Mould = 5 }, FakePlatform.OnePixelPng));

        var after = Open();
        Assert.Equal([fresh.Id], after.Slimes.Select(s => s.Id));
        Assert.Equal([fresh.Id], child.Slimes.Select(s => s.Id));
        Assert.False(File.Exists(after.ThumbnailPath(removed.Id)));
        Assert.False(File.Exists(after.ThumbnailPath(played.Id)));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Two_processes_keeping_and_removing_side_by_side_lose_nothing_and_bring_nothing_back()
    {
        // Nearly full, so both soon take slimes off as well as keep them.
        var fill = Open();
        for (int i = 0; i < ShelfStore.Capacity - 6; i++) fill.Keep(ShelfStoreTests.Slime(minutesAgo: 1000 - i), null);

        var reported = new List<string>();
        var writers = Enumerable.Range(0, 2).Select(_ => WriterProcess.Start("Gloop.ShelfWriter", _data.Path, line => { lock (reported) reported.Add(line); })).ToList();
        try
        {
            Assert.All(writers, w => Assert.True(w.WaitForFirstLine(TimeSpan.FromSeconds(60)), "a writer never saved: " + w.Errors));
            Thread.Sleep(2500);
            foreach (var w in writers) w.KillAndDrain();
            Assert.All(writers, w => Assert.Equal("", w.Errors));
        }
        finally
        {
            foreach (var w in writers) w.Dispose();
        }

        var added = reported.Where(r => r[0] == '+').Select(r => r[1..]).ToHashSet();
        var removed = reported.Where(r => r[0] == '-').Select(r => r[1..]).ToHashSet();
        // A removal under way when its writer was killed may or may not have reached the disk.
        var removing = reported.Where(r => r[0] == '~').Select(r => r[1..]).ToHashSet();
        output.WriteLine($"{added.Count} kept, {removed.Count} taken off");
        Assert.NotEmpty(removed);
        var now = Open().Slimes.Select(s => s.Id).ToHashSet();
        Assert.Empty(_log.Lines);
        Assert.Empty(added.Except(removed).Except(removing).Except(now));
        Assert.Empty(removed.Intersect(now));
    }
}
