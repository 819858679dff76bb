using Gloop.Engine.Diagnostics;

namespace Gloop.Engine.Storage;

/// <summary>
/// Keeps the player's settings and progress in one JSON file, written whole and atomically on every
/// change. Nothing here may stop the game: a file that cannot be read is moved aside, never deleted,
/// and play goes on with defaults; a file that cannot be written leaves the previous one on disk and
/// the new values in memory.
/// </summary>
public sealed class SettingsStore
{
    private readonly object _gate = new();
    private readonly string _filePath;
    private readonly DebugLog _log;
    private readonly SettingsDocument _document;
    private readonly bool _mayWrite;
    private bool _hasUnsavedChanges;
    private bool _saveFaultReported;

    public SettingsStore(string filePath, DebugLog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _filePath = Path.GetFullPath(filePath);
        _log = log;
        _document = Load(out _mayWrite);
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
            SaveIf(_document.SetInt(key, value));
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
            SaveIf(_document.SetText(key, value));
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
            SaveIf(_document.Remove(key));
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
            return SettingsDocument.Parse(File.ReadAllBytes(_filePath));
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

    /// <summary>
    /// Retries after a failed save even when nothing changed, so the file catches up as soon as the
    /// disk allows. One failing disk logs once, not once per tap.
    /// </summary>
    private void SaveIf(bool changed)
    {
        if (!_mayWrite || !(changed || _hasUnsavedChanges))
        {
            return;
        }

        try
        {
            AtomicFile.WriteAllText(_filePath, _document.ToJson());
            _hasUnsavedChanges = false;
            _saveFaultReported = false;
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException)
        {
            _hasUnsavedChanges = true;
            if (!_saveFaultReported)
            {
                _saveFaultReported = true;
                _log.Log($"Could not save settings to {_filePath} ({fault.Message}); keeping the changes in memory.");
            }
        }
    }
}
