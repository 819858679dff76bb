/*
 * Tests how a settings store saves to a file that others write too, that refuses the write, or
 * that is too large to read. Stores opened on one path each hold their own copy in memory, and a
 * save must carry over only the keys that store changed. Results are therefore read through a
 * newly opened store, which sees what reached the disk. The log is shared by the stores in a test,
 * so its line count also shows that nothing unexpected was reported.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using Xunit.Abstractions;

namespace Gloop.Tests.Storage;

/// <summary>Two stores on one settings file, as a stale second copy of the game would hold: neither undoes the other.</summary>
public sealed class TwoSettingsWritersTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no folder or log is shared between
    /// tests.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_stale_store_changes_only_its_own_keys()
    {
        var path = _folder.File("settings.json");
        new SettingsStore(path, _log).SetString("IS_BALL_2_UNLOCK", "TRUE");
        var first = new SettingsStore(path, _log);
        var second = new SettingsStore(path, _log);

        first.SetInt("IS_PRIVACY_SHOW", 1);
        first.SetString("IS_BALL_3_UNLOCK", "TRUE");
        // The second store was opened before the first one's two writes. Saving its whole copy
        // here would wipe them out.
        second.SetInt("capturescreenshot", 7);
        second.DeleteKey("IS_BALL_2_UNLOCK");
        // Both stores have now set this key, 7 and then 9, and the later save wins.
        first.SetInt("capturescreenshot", 9);

        var after = new SettingsStore(path, _log);
        Assert.Equal(1, after.GetInt("IS_PRIVACY_SHOW"));
        Assert.Equal("TRUE", after.GetString("IS_BALL_3_UNLOCK"));
        Assert.False(after.HasKey("IS_BALL_2_UNLOCK"));
        Assert.Equal(9, after.GetInt("capturescreenshot"));
        // A save brings in what the other wrote meanwhile.
        Assert.Equal(1, second.GetInt("IS_PRIVACY_SHOW"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Two_processes_saving_side_by_side_lose_no_saved_value()
    {
        var path = _folder.File("settings.json");
        var keys = new[] { "counter", "other" };
        var last = new long[keys.Length];
        // Each child saves under its own key, and its callback runs on a reader thread, hence the
        // interlocked write into that child's slot.
        var writers = keys.Select((key, i) => WriterProcess.Start("Gloop.SettingsWriter", [path, key],
            line => Interlocked.Exchange(ref last[i], long.Parse(line, System.Globalization.CultureInfo.InvariantCulture)))).ToList();
        try
        {
            Assert.All(writers, w => Assert.True(w.WaitForFirstLine(TimeSpan.FromSeconds(60)), "a writer never saved: " + w.Errors));
            Thread.Sleep(1500);
            // Draining waits for the end of the child's output, so the numbers in last are final
            // before they are compared with the file.
            foreach (var w in writers) w.KillAndDrain();
            Assert.All(writers, w => Assert.Equal("", w.Errors));
        }
        finally
        {
            foreach (var w in writers) w.Dispose();
        }

        var store = new SettingsStore(path, _log);
        output.WriteLine($"saved {last[0]} and {last[1]} times");
        Assert.Empty(_log.Lines);
        // A kill may land after a save but before its line: the file may be one ahead, never behind.
        for (int i = 0; i < keys.Length; i++) Assert.InRange(store.GetInt(keys[i]), last[i], last[i] + 1);
    }

    [Fact]
    public void A_change_the_disk_refused_is_saved_by_a_retry_once_the_disk_allows()
    {
        var blocker = WriteBlocker.Create(WriteBlocker.FolderIsAFile, _folder);
        var store = new SettingsStore(blocker.SettingsPath, _log);
        store.SetInt("IS_PRIVACY_SHOW", 1);
        // The path is still blocked, so this retry fails as well. The change must stay pending,
        // and the two failures together may log only one line.
        store.RetryUnsaved();
        Assert.True(store.HasUnsavedChanges);

        blocker.Unblock();
        store.RetryUnsaved();

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(1, new SettingsStore(blocker.SettingsPath, _log).GetInt("IS_PRIVACY_SHOW"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_settings_file_far_larger_than_the_game_writes_is_set_aside()
    {
        var path = _folder.File("settings.json");
        // The text value alone is as long as the limit, so the JSON around it pushes the file
        // over. It is well formed, which leaves size as the only reason to reject it.
        File.WriteAllText(path, "{\"ints\":{\"IS_PRIVACY_SHOW\":1},\"texts\":{\"x\":\"" + new string('a', (int)SettingsStore.MaxFileBytes) + "\"}}");

        var store = new SettingsStore(path, _log);

        Assert.False(store.HasKey("IS_PRIVACY_SHOW"));
        Assert.Contains("more than", Assert.Single(_log.Lines));
        Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
    }
}
