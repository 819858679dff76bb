using Gloop.Engine.Diagnostics;
using Gloop.Shelf;
using Gloop.Tests.Storage;
using Xunit.Abstractions;

namespace Gloop.Tests.Shelf;

/// <summary>
/// Kills a process that keeps and removes slimes non-stop at random moments, and checks that every
/// change it reported survives, that nothing else is lost and that the shelf opens cleanly.
/// </summary>
public sealed class ShelfKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 30;
    private static readonly TimeSpan StartupTimeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void A_kill_at_any_moment_loses_at_most_the_slime_being_saved()
    {
        var seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        var kept = new HashSet<string>();

        for (var round = 1; round <= Rounds; round++)
        {
            var context = $"round {round}, seed {seed}";
            var reported = new List<string>();
            using (var writer = WriterProcess.Start("Gloop.ShelfWriter", _data.Path, line => { lock (reported) reported.Add(line); }))
            {
                Assert.True(writer.WaitForFirstLine(StartupTimeout), $"{context}: the writer never saved. {writer.Errors}");
                Thread.Sleep(random.Next(5, 61));
                writer.KillAndDrain();
                Assert.True(writer.Errors.Length == 0, $"{context}: the writer hit a fault. {writer.Errors}");
            }

            foreach (var change in reported)
            {
                if (change[0] == '+') kept.Add(change[1..]);
                else if (change[0] == '-') kept.Remove(change[1..]);
            }

            var log = new DebugLog();
            var store = ShelfStore.Open(_data.Path, log);
            var now = store.Slimes.Select(s => s.Id).ToHashSet();

            Assert.True(log.Lines.Count == 0, $"{context}: {string.Join(" | ", log.Lines)}");
            // Besides what was reported, the shelf may hold the one slime whose save the kill cut short,
            // and may or may not hold the one whose removal it cut short; the writer only ever removes
            // its oldest slime, never one it added in this round.
            var lost = kept.Except(now).ToList();
            var added = reported.Where(c => c[0] == '+').Select(c => c[1..]).ToHashSet();
            Assert.True(lost.Count <= 1 && !lost.Any(added.Contains), $"{context}: lost {string.Join(", ", lost)}");
            Assert.True(now.Except(kept).Count() <= 1, $"{context}: unreported slimes {string.Join(", ", now.Except(kept))}");
            Assert.All(store.Slimes, s => Assert.True(store.HasThumbnail(s.Id), $"{context}: slime {s.Id} lost its thumbnail"));
            Assert.Empty(Directory.GetFiles(store.Folder, "*corrupt*"));
            kept = now;
        }

        output.WriteLine($"{kept.Count} slimes on the shelf at the end");
    }
}
