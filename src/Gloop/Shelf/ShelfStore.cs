using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;

namespace Gloop.Shelf;

/// <summary>
/// The kept slimes in the data folder's <c>shelf/</c>: <c>index.json</c> lists them all, and each slime
/// has a thumbnail <c>id.png</c> and its own record <c>id.json</c> beside it. Every file is replaced
/// atomically, picture first, record next, index last, so a kill at any moment can cost at most the
/// slime being saved: a record the index has not caught up with is taken back in at the next start,
/// and an index that cannot be read is moved aside and rebuilt from the records.
/// </summary>
public sealed class ShelfStore
{
    /// <summary>How many slimes fit; a full shelf keeps everything and takes no more.</summary>
    public const int Capacity = 240;

    public const string FolderName = "shelf";
    public const string IndexName = "index.json";

    /// <summary>A slime's record is a few KB; one this large is no slime the game made and is set aside.</summary>
    public const long MaxRecordBytes = 64 * 1024;

    private const long MaxIndexBytes = Capacity * MaxRecordBytes;

    // A temp file younger than this may belong to a second copy of the game writing right now.
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(1);

    private readonly DebugLog _log;
    private readonly List<KeptSlime> _slimes = new();

    // Every slime this store has seen listed: one gone from the disk since was taken off by another copy.
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private bool _faultReported;

    private ShelfStore(string folder, DebugLog log)
    {
        Folder = folder;
        _log = log;
    }

    public string Folder { get; }

    /// <summary>Newest first.</summary>
    public IReadOnlyList<KeptSlime> Slimes => _slimes;

    public bool IsFull => _slimes.Count >= Capacity;

    public static ShelfStore Open(string dataFolder, DebugLog log)
    {
        var store = new ShelfStore(Path.Combine(Path.GetFullPath(dataFolder), FolderName), log);
        store.Load();
        return store;
    }

    public KeptSlime? Find(string id) => _slimes.Find(s => s.Id == id);

    public string ThumbnailPath(string id) => Path.Combine(Folder, id + ".png");

    /// <summary>A picture is there and is whole; anything else is to be drawn again.</summary>
    public bool HasThumbnail(string id) => ThumbnailFault(id) == null;

    /// <summary>Null when the slime's picture is there and whole, otherwise why it must be drawn again.</summary>
    public string? ThumbnailFault(string id)
    {
        try
        {
            return ThumbnailCheck.Fault(BoundedFile.ReadAllBytes(ThumbnailPath(id), MaxThumbnailBytes));
        }
        catch (FileTooLargeException huge)
        {
            return huge.Message;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return MissingThumbnail;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    public const string MissingThumbnail = "missing";

    // A 192-pixel picture is some tens of KB even stored without compression.
    private const long MaxThumbnailBytes = 1024 * 1024;

    /// <summary>
    /// Adds the slime, or updates its entry when its id is already kept; a null thumbnail keeps the old
    /// picture. The index written is the one on disk with this one entry changed, so what another copy
    /// of the game kept or took off meanwhile stays as it left it.
    /// </summary>
    public KeepResult Keep(KeptSlime slime, byte[]? thumbnail)
    {
        if (!KeptSlime.IsValidId(slime.Id)) throw new ArgumentException($"'{slime.Id}' is not a slime id", nameof(slime));
        bool keptBefore = _seen.Contains(slime.Id);
        var result = KeepResult.Failed;
        TryWrite(() =>
        {
            using var held = FileLock.Take(LockPath);
            var next = OnDiskForMerge();
            int at = next.FindIndex(s => s.Id == slime.Id);
            if (at < 0 && keptBefore && !File.Exists(RecordPath(slime.Id)))
            {
                // A grown-up took it off in another window while it was being played with here.
                result = KeepResult.TakenOff;
            }
            else if (at < 0 && next.Count >= Capacity)
            {
                result = KeepResult.Full;
            }
            else
            {
                if (thumbnail != null) AtomicFile.WriteAllBytes(ThumbnailPath(slime.Id), thumbnail);
                AtomicFile.WriteAllText(RecordPath(slime.Id), ShelfJson.Write(slime));
                if (at >= 0) next[at] = slime;
                else next.Add(slime);
                WriteIndex(next);
                result = at >= 0 || keptBefore ? KeepResult.Updated : KeepResult.Added;
            }
            Replace(next);
        });
        return result;
    }

    /// <summary>Puts a redrawn picture in place of a missing or old one.</summary>
    public bool SaveThumbnail(string id, byte[] thumbnail) =>
        Find(id) != null && TryWrite(() => AtomicFile.WriteAllBytes(ThumbnailPath(id), thumbnail));

    /// <summary>
    /// Takes a slime off the shelf. Its record goes first, so a kill part-way leaves it either still
    /// listed (and its record rewritten at the next start) or gone, never half there.
    /// </summary>
    public bool Remove(string id)
    {
        if (Find(id) == null) return false;
        return TryWrite(() =>
        {
            using var held = FileLock.Take(LockPath);
            var next = OnDiskForMerge();
            next.RemoveAll(s => s.Id == id);
            File.Delete(RecordPath(id));
            WriteIndex(next);
            File.Delete(ThumbnailPath(id));
            Replace(next);
        });
    }

    /// <summary>
    /// Whether the shelf's folder takes a file now: made if need be, and a few KB written, which a
    /// full disk refuses at once. The one line of a failing disk is logged here when it is.
    /// </summary>
    public bool CanWrite() => TryWrite(() =>
    {
        Directory.CreateDirectory(Folder);
        var probe = Path.Combine(Folder, $".probe.{Guid.NewGuid():N}.tmp");
        try
        {
            using var file = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            file.Write(new byte[ProbeBytes]);
        }
        finally
        {
            File.Delete(probe);
        }
    });

    // About what a slime's record and picture take.
    private const int ProbeBytes = 16 * 1024;

    private void Replace(List<KeptSlime> slimes)
    {
        _slimes.Clear();
        _slimes.AddRange(slimes);
        _seen.UnionWith(slimes.Select(s => s.Id));
        SortNewestFirst(_slimes);
    }

    /// <summary>
    /// The index as another copy of the game may have left it. One that cannot be read now is the
    /// start's business (it rebuilds from the records); until then this store's own list stands in.
    /// </summary>
    private List<KeptSlime> OnDiskForMerge()
    {
        try
        {
            return ShelfJson.ReadIndex(BoundedFile.ReadAllBytes(IndexPath, MaxIndexBytes)).ToList();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or FormatException)
        {
            return new List<KeptSlime>(_slimes);
        }
    }

    // Beside the folder rather than in it, where every file is a slime's or the index.
    private string LockPath => Path.Combine(Path.GetDirectoryName(Folder)!, ".shelf.lock");

    private string IndexPath => Path.Combine(Folder, IndexName);

    private string RecordPath(string id) => Path.Combine(Folder, id + ".json");

    private void WriteIndex(List<KeptSlime> slimes)
    {
        SortNewestFirst(slimes);
        AtomicFile.WriteAllText(IndexPath, ShelfJson.WriteIndex(slimes));
    }

    private static void SortNewestFirst(List<KeptSlime> slimes) =>
        slimes.Sort((a, b) => b.Made != a.Made ? b.Made.CompareTo(a.Made) : string.CompareOrdinal(a.Id, b.Id));

    private void Load()
    {
        if (!Directory.Exists(Folder)) return;
        // A repair written from what was read before another copy's keep or removal would undo it, so
        // reading and repairing hold the lock those take. A disk that cannot even take the lock file is
        // still read.
        using var held = TryLock();
        RemoveStaleTemps();
        var records = ReadRecords();
        var listed = ReadIndex(records, out bool rewrite);
        var listedIds = new HashSet<string>(listed.Select(s => s.Id), StringComparer.Ordinal);
        _slimes.AddRange(listed);
        // Records the index never heard of: the last save before a kill got as far as its record.
        foreach (var record in records.Values)
        {
            if (listedIds.Contains(record.Id)) continue;
            _slimes.Add(record);
            rewrite = true;
        }
        SortNewestFirst(_slimes);
        _seen.UnionWith(_slimes.Select(s => s.Id));
        if (rewrite) TryWrite(() => WriteIndex(_slimes));
        foreach (var slime in _slimes)
            if (!records.ContainsKey(slime.Id)) TryWrite(() => AtomicFile.WriteAllText(RecordPath(slime.Id), ShelfJson.Write(slime)));
        RemoveUnlistedThumbnails();
    }

    private FileLock? TryLock()
    {
        try
        {
            return FileLock.Take(LockPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private List<KeptSlime> ReadIndex(Dictionary<string, KeptSlime> records, out bool rewrite)
    {
        rewrite = false;
        string fault;
        try
        {
            return ShelfJson.ReadIndex(BoundedFile.ReadAllBytes(IndexPath, MaxIndexBytes)).ToList();
        }
        catch (FileNotFoundException)
        {
            // A first save killed before its index, or an index deleted by hand: the records say it all.
            rewrite = records.Count > 0;
            return new List<KeptSlime>();
        }
        catch (Exception unusable) when (unusable is FormatException or IOException or UnauthorizedAccessException)
        {
            fault = unusable.Message;
        }

        try
        {
            var aside = CorruptFiles.MoveAside(IndexPath);
            rewrite = true;
            _log.Log($"Shelf index {IndexPath} is unusable ({fault}); moved it to {aside} and rebuilt it from {records.Count} slime records.");
        }
        catch (Exception stuck) when (stuck is IOException or UnauthorizedAccessException)
        {
            _log.Log($"Shelf index {IndexPath} is unusable ({fault}) and could not be moved aside ({stuck.Message}); showing the {records.Count} slime records without it.");
        }
        return new List<KeptSlime>();
    }

    private Dictionary<string, KeptSlime> ReadRecords()
    {
        var records = new Dictionary<string, KeptSlime>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(Folder, "*.json"))
        {
            var id = Path.GetFileNameWithoutExtension(path);
            if (!KeptSlime.IsValidId(id)) continue;
            try
            {
                var record = ShelfJson.Read(BoundedFile.ReadAllBytes(path, MaxRecordBytes));
                if (record.Id == id) records[id] = record;
                else _log.Log($"Shelf record {path} names another slime ({record.Id}); left it alone.");
            }
            catch (FileTooLargeException huge)
            {
                // Read at every start, it would cost seconds and hundreds of MB each time.
                SetAside(path, huge.Message);
            }
            catch (FileNotFoundException)
            {
                // Taken off by another copy between the listing and the read: nothing to show or keep.
            }
            catch (Exception unusable) when (unusable is FormatException or IOException or UnauthorizedAccessException)
            {
                _log.Log($"Shelf record {path} is unusable ({unusable.Message}); left it alone.");
            }
        }
        return records;
    }

    private void SetAside(string path, string fault)
    {
        try
        {
            _log.Log($"Shelf record {path} is damaged ({fault}); moved it to {CorruptFiles.MoveAside(path)}.");
        }
        catch (Exception stuck) when (stuck is IOException or UnauthorizedAccessException)
        {
            _log.Log($"Shelf record {path} is damaged ({fault}) and could not be moved aside ({stuck.Message}); left it alone.");
        }
    }

    /// <summary>A picture with neither an entry nor a record is what a kill left of a save that never finished.</summary>
    private void RemoveUnlistedThumbnails()
    {
        foreach (var path in Directory.EnumerateFiles(Folder, "*.png"))
        {
            var id = Path.GetFileNameWithoutExtension(path);
            if (KeptSlime.IsValidId(id) && Find(id) == null && !File.Exists(RecordPath(id))) TryWrite(() => File.Delete(path));
        }
    }

    private void RemoveStaleTemps()
    {
        foreach (var path in Directory.EnumerateFiles(Folder, ".*.tmp"))
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > StaleTempAge) TryWrite(() => File.Delete(path));
    }

    /// <summary>One failing disk logs once per run, not once per slime.</summary>
    private bool TryWrite(Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException)
        {
            if (!_faultReported)
            {
                _faultReported = true;
                _log.Log($"Could not save the shelf in {Folder} ({fault.Message}); what was kept before is still there.");
            }
            return false;
        }
    }
}
