/*
 * Starts a child process that keeps saving to one settings file, kills it after a random delay,
 * then opens the file with a new SettingsStore and compares it with the last value the child
 * printed. Every round reuses the same file, so a round must also carry the counter past where the
 * one before left it. The seed goes into the output and each failure message that carries the
 * context.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using Xunit;
using Xunit.Abstractions;

namespace Gloop.Tests.Storage;

/// <summary>
/// Kills a process that saves settings non-stop at random moments, the way a crash, a task manager
/// or a flat battery would, and checks that every save it reported survives and nothing is torn.
/// </summary>
public sealed class SettingsKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 30;
    private static readonly TimeSpan StartupTimeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Every_reported_save_survives_a_kill_at_any_moment()
    {
        var seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        var path = _folder.File("settings.json");
        var previous = 0;

        for (var round = 1; round <= Rounds; round++)
        {
            var context = $"round {round}, seed {seed}";
            long reported;
            using (var writer = SettingsWriterProcess.Start(path))
            {
                Assert.True(writer.WaitForFirstValue(StartupTimeout), $"{context}: the writer never saved. {writer.Errors}");
                // Gives 5 to 60 ms, since the upper bound is exclusive.
                Thread.Sleep(random.Next(5, 61));
                writer.KillAndDrain();
                Assert.True(writer.Errors.Length == 0, $"{context}: the writer hit a fault. {writer.Errors}");
                // Read only after the drain, when every line printed before the kill has been
                // counted.
                reported = writer.LastCommitted;
            }

            var log = new DebugLog();
            var store = new SettingsStore(path, log);
            var counter = store.GetInt(SettingsWriterProcess.CounterKey, -1);

            Assert.True(log.Lines.Count == 0, $"{context}: {string.Join(" | ", log.Lines)}");
            // The file may be ahead of the report, because the kill can fall between a save and
            // its printed line.
            Assert.True(counter >= reported, $"{context}: file holds {counter}, writer had reported {reported}");
            Assert.True(counter > previous, $"{context}: file holds {counter}, no progress past {previous}");
            Assert.Equal(SettingsWriterProcess.PaddingLength, store.GetString(SettingsWriterProcess.PaddingKey).Length);
            Assert.Empty(Directory.GetFiles(_folder.Path, "*corrupt*"));
            previous = counter;
        }
    }
}
