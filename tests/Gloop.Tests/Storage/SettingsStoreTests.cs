/*
 * Checks SettingsStore through its file: what one store saves, a second store opened on the same
 * path must read back. The other tests put corrupt bytes, a folder or a write-protected location
 * at that path and check the values, the log lines and what is left on disk. Each test gets its
 * own folder and log, because xUnit creates a new instance of the class for each case. A store
 * loads in its constructor, so a test has to prepare the disk before creating one.
 */
using System.Text.Json;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using Xunit;

namespace Gloop.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Keys that would break a file built without proper escaping, or that look like the file's own
    /// structure. The empty key and the padded one must be kept as they are, not refused or
    /// trimmed.
    /// </summary>
    public static TheoryData<string> OddKeys => new()
    {
        "plain",
        "",
        "with \"quotes\" and \\backslashes\\",
        "line\nbreak\ttab",
        "ünïcödé スライム 🫧",
        "{\"ints\": {\"nested\": 1}}",
        "  padded  ",
    };

    [Theory]
    [MemberData(nameof(OddKeys))]
    public void Values_survive_into_a_new_store_on_the_same_file(string key)
    {
        // A folder that does not exist yet, as on the first run after installing.
        var path = Path.Combine(_folder.Path, "not", "yet", "settings.json");
        var first = new SettingsStore(path, _log);
        first.SetInt(key + "#int", int.MinValue);
        first.SetInt(key + "#max", int.MaxValue);
        first.SetString(key, key + " \"TRUE\" ✓");
        first.SetString(key + "#empty", "");

        // Has only the file to go by, so values held in the first store's memory cannot make the
        // checks pass.
        var second = new SettingsStore(path, _log);

        Assert.Equal(int.MinValue, second.GetInt(key + "#int"));
        Assert.Equal(int.MaxValue, second.GetInt(key + "#max"));
        Assert.Equal(key + " \"TRUE\" ✓", second.GetString(key));
        // HasKey and the non-empty fallback tell a saved empty text from a missing one, which
        // would read as "default".
        Assert.True(second.HasKey(key + "#empty"));
        Assert.Equal("", second.GetString(key + "#empty", "default"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_key_holds_one_kind_of_value_and_the_other_kind_reads_as_default()
    {
        var path = _folder.File("settings.json");
        var first = new SettingsStore(path, _log);
        first.SetInt("volume", 7);
        first.SetString("name", "Blob");
        first.SetString("switched", "text first");
        // Replaces the text under the same key, so the key later reads as 3 for an int and as the
        // empty default for a text.
        first.SetInt("switched", 3);
        first.SetInt("gone", 1);
        first.DeleteKey("gone");

        var second = new SettingsStore(path, _log);

        Assert.Equal("fallback", second.GetString("volume", "fallback"));
        Assert.Equal(-1, second.GetInt("name", -1));
        Assert.Equal(3, second.GetInt("switched"));
        Assert.Equal("", second.GetString("switched"));
        Assert.False(second.HasKey("gone"));
        Assert.Equal(5, second.GetInt("never set", 5));
    }

    [Fact]
    public void The_file_is_one_readable_object_of_ints_and_texts()
    {
        var path = _folder.File("settings.json");
        var store = new SettingsStore(path, _log);
        store.SetInt("level", 4);
        store.SetString("sound", "TRUE");

        var text = File.ReadAllText(path);
        using var json = JsonDocument.Parse(text);

        Assert.Equal(4, json.RootElement.GetProperty("ints").GetProperty("level").GetInt32());
        Assert.Equal("TRUE", json.RootElement.GetProperty("texts").GetProperty("sound").GetString());
        // Trimming first means that a line break at the very end does not count; the object itself
        // has to span several lines.
        Assert.Contains('\n', text.Trim());
    }

    /// <summary>
    /// Covers bytes that are no JSON at all as well as valid JSON of the wrong shape. 3000000000
    /// parses as a number but is above int.MaxValue, 2147483647, so it must count as corrupt and
    /// not wrap around.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptContents => new()
    {
        { "empty file", [] },
        { "truncated JSON", "{ \"ints\": { \"level\": 3, \"coi"u8.ToArray() },
        { "array instead of object", "[1, 2, 3]"u8.ToArray() },
        { "text where a number belongs", "{ \"ints\": { \"level\": \"three\" } }"u8.ToArray() },
        { "number too large for an int", "{ \"ints\": { \"level\": 3000000000 } }"u8.ToArray() },
        { "section that is not an object", "{ \"texts\": [\"a\"] }"u8.ToArray() },
        { "binary garbage", [0xFF, 0xFE, 0x00, 0x7B, 0xC3, 0x28, 0x00, 0x01, 0x9F] },
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void A_corrupt_file_gives_defaults_and_is_kept_aside_byte_for_byte(string fault, byte[] contents)
    {
        var path = _folder.File("settings.json");
        File.WriteAllBytes(path, contents);

        var store = new SettingsStore(path, _log);

        Assert.Equal(9, store.GetInt("level", 9));
        Assert.False(store.HasKey("level"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(path, line);
        var aside = Assert.Single(CorruptAsides());
        Assert.Contains(aside, line);
        Assert.Equal(contents, File.ReadAllBytes(aside));
        // The fault text only names the failing case. The corrupt file has been moved and not
        // copied, so nothing is left at the path until the next save.
        Assert.False(File.Exists(path), fault);

        // Saving works again straight away and creates a new file, while the bytes kept aside stay
        // the same.
        store.SetInt("level", 1);
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.Equal(1, new SettingsStore(path, _log).GetInt("level"));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_gives_one_clear_line_defaults_and_is_left_alone()
    {
        var path = Path.Combine(_folder.Path, "settings.json");
        Directory.CreateDirectory(Path.Combine(path, "inside"));
        var store = new SettingsStore(path, _log);
        // The value is held in memory only. The single log line below covers both the load and
        // this save, so the save adds no line of its own.
        store.SetInt("kept", 5);

        Assert.Equal(5, store.GetInt("kept"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal($"Settings file {path} is a folder, not a file; started from defaults and will not save settings this run.", line);
        Assert.True(Directory.Exists(Path.Combine(path, "inside")));
        // One entry means that the store left no temporary or set-aside file next to the folder.
        Assert.Single(Directory.GetFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void A_second_corrupt_file_never_overwrites_the_first_one_kept_aside()
    {
        var path = _folder.File("settings.json");
        File.WriteAllText(path, "first {");
        _ = new SettingsStore(path, _log);
        File.WriteAllText(path, "second {");
        _ = new SettingsStore(path, _log);

        // Sorted because the order in which the folder lists its files is not guaranteed.
        var kept = CorruptAsides().Select(File.ReadAllText).Order().ToArray();

        Assert.Equal(["first {", "second {"], kept);
        Assert.Equal(2, _log.Lines.Count);
    }

    /// <summary>
    /// The read-only case joins only where a trial write shows that such a folder really stops
    /// writes. It is left out on Windows and for a user such as root, where the save would succeed
    /// and the test would fail.
    /// </summary>
    public static TheoryData<string> WriteBlockers()
    {
        var blockers = new TheoryData<string> { WriteBlocker.FolderIsAFile };
        if (WriteBlocker.ReadOnlyFoldersStopWrites())
        {
            blockers.Add(WriteBlocker.ReadOnlyFolder);
        }

        return blockers;
    }

    [Theory]
    [MemberData(nameof(WriteBlockers))]
    public void A_failed_write_logs_once_keeps_the_value_in_memory_and_leaves_the_old_file(string blockerKind)
    {
        var blocker = WriteBlocker.Create(blockerKind, _folder);
        var store = new SettingsStore(blocker.SettingsPath, _log);
        var before = File.ReadAllBytes(blocker.ProtectedFile);

        // Both saves fail, yet only one line may be logged, so a blocked disk does not fill the
        // log with repeats.
        store.SetInt("level", 2);
        store.SetString("name", "Blob");

        Assert.Equal(2, store.GetInt("level"));
        Assert.Equal("Blob", store.GetString("name"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(blocker.SettingsPath, line);
        Assert.Equal(before, File.ReadAllBytes(blocker.ProtectedFile));

        // Once the disk allows again, the next save carries the changes that failed before.
        blocker.Unblock();
        // Only "volume" is set here, but the save writes everything in memory, so "level" and
        // "name" reach the disk too. In the read-only case this also replaces the old level of 1
        // with 2.
        store.SetInt("volume", 5);
        var reread = new SettingsStore(blocker.SettingsPath, _log);
        Assert.Equal((2, "Blob", 5), (reread.GetInt("level"), reread.GetString("name"), reread.GetInt("volume")));
    }

    private string[] CorruptAsides() =>
        Directory.GetFiles(_folder.Path, "settings.json.corrupt-*");
}
