using Gloop.Engine.Diagnostics;

namespace Gloop.Engine.Storage;

/// <summary>
/// Keeps the player's settings and progress in one JSON file, replaced atomically on every change.
/// A save changes only the keys this store changed, on top of what is on disk at that moment (read
/// under a short lock), so a second writer's keys are never put back to what this one first read.
/// Nothing here may stop the game: a file that cannot be read is moved aside, never deleted,
/// and play goes on with defaults; a file that cannot be written leaves the previous one on disk and
/// the new values in memory.
/// </summary>
public sealed class SettingsStore
{
    private readonly object _gate = new();
    private readonly string _filePath;
    private readonly DebugLog _log;
    private SettingsDocument _document;
    private readonly bool _mayWrite;
    private readonly HashSet<string> _unsavedKeys = new(StringComparer.Ordinal);
    private bool _saveFaultReported;

    /// <summary>No settings file the game writes comes near this; a larger one is set aside as damaged.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public SettingsStore(string filePath, DebugLog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _filePath = Path.GetFullPath(filePath);
        _log = log;
        _document = Load(out _mayWrite);
    }

    /// <summary>
    /// A text as the file on disk holds it now, without opening a store, which would move a damaged
    /// file aside: for a process that must leave the folder as it found it. Null when it is not there.
    /// </summary>
    public static string? PeekText(string filePath, string key)
    {
        try
        {
            return SettingsDocument.Parse(BoundedFile.ReadAllBytes(filePath, MaxFileBytes)).TryGetText(key, out var value) ? value : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _document.TryGetInt(key, out var value) ? value : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            SaveIf(_document.SetInt(key, value), key);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _document.TryGetText(key, out var value) ? value : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            SaveIf(_document.SetText(key, value), key);
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _document.Contains(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            SaveIf(_document.Remove(key), key);
        }
    }

    private SettingsDocument Load(out bool mayWrite)
    {
        mayWrite = true;
        if (Directory.Exists(_filePath))
        {
            // Not ours to move or replace: someone made a folder of that name.
            mayWrite = false;
            _log.Log($"Settings file {_filePath} is a folder, not a file; started from defaults and will not save settings this run.");
            return new SettingsDocument();
        }

        string fault;
        try
        {
            return ReadFile();
        }
        catch (Exception missing) when (missing is FileNotFoundException or DirectoryNotFoundException)
        {
            return new SettingsDocument();
        }
        catch (Exception unusable) when (unusable is FormatException or IOException or UnauthorizedAccessException)
        {
            fault = unusable.Message;
        }

        try
        {
            var aside = CorruptFiles.MoveAside(_filePath);
            _log.Log($"Settings file {_filePath} is unusable ({fault}); moved it to {aside} and started from defaults.");
        }
        catch (Exception stuck) when (stuck is IOException or UnauthorizedAccessException)
        {
            // Saving now would overwrite the only copy of whatever the player had.
            mayWrite = false;
            _log.Log($"Settings file {_filePath} is unusable ({fault}) and could not be moved aside ({stuck.Message}); " +
                "started from defaults and will not save settings this run.");
        }

        return new SettingsDocument();
    }

    /// <summary>Tries again to save what a refusing disk kept back, when nothing else is about to.</summary>
    public void RetryUnsaved()
    {
        lock (_gate)
        {
            SaveIf(changed: false, key: null);
        }
    }

    /// <summary>Whether some change is still only in memory because the disk refused it.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _unsavedKeys.Count > 0;
            }
        }
    }

    private SettingsDocument ReadFile() => SettingsDocument.Parse(BoundedFile.ReadAllBytes(_filePath, MaxFileBytes));

    /// <summary>
    /// Retries after a failed save even when nothing changed, so the file catches up as soon as the
    /// disk allows. One failing disk logs once, not once per tap.
    /// </summary>
    private void SaveIf(bool changed, string? key)
    {
        if (!_mayWrite) return;
        if (changed && key != null) _unsavedKeys.Add(key);
        if (_unsavedKeys.Count == 0) return;

        try
        {
            using (FileLock.Take(LockPath))
            {
                var merged = OnDiskForMerge();
                foreach (var unsaved in _unsavedKeys) merged.CopyKey(_document, unsaved);
                AtomicFile.WriteAllText(_filePath, merged.ToJson());
                _document = merged;
            }
            _unsavedKeys.Clear();
            _saveFaultReported = false;
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException)
        {
            if (!_saveFaultReported)
            {
                _saveFaultReported = true;
                _log.Log($"Could not save settings to {_filePath} ({fault.Message}); keeping the changes in memory.");
            }
        }
    }

    private string LockPath => Path.Combine(Path.GetDirectoryName(_filePath)!, "." + Path.GetFileName(_filePath) + ".lock");

    /// <summary>
    /// What another writer may have saved since this store last looked. A file that has gone bad
    /// meanwhile is moved aside like one found at start, and this store's own view is written instead.
    /// </summary>
    private SettingsDocument OnDiskForMerge()
    {
        try
        {
            return ReadFile();
        }
        catch (Exception missing) when (missing is FileNotFoundException or DirectoryNotFoundException)
        {
            return new SettingsDocument();
        }
        catch (FormatException unusable)
        {
            var aside = CorruptFiles.MoveAside(_filePath);
            _log.Log($"Settings file {_filePath} became unusable ({unusable.Message}); moved it to {aside} and saved this run's settings.");
            return _document;
        }
    }
}
