namespace Gloop.Engine.Diagnostics;

/// <summary>
/// The run's plain-text debug log. The latest <see cref="KeptLines"/> lines are kept in memory so tests
/// and crash reports can read what happened (a long play session logs every finger move, so memory
/// must not grow with it), and every line is handed to any sinks (console, log file). Line breaks inside an entry become
/// spaces, so a multi-line exception message cannot pose as several unrelated entries. Logging must
/// never take the game down: a sink that throws is detached and the fault becomes a line of its own.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly object _gate = new();
    /// <summary>How many of the latest lines stay readable in memory.</summary>
    public const int KeptLines = 20_000;

    /// <summary>A log file larger than this at start is moved aside (one old copy is kept) before appending.</summary>
    public const long RotateBytes = 2 * 1024 * 1024;

    private readonly Queue<string> _lines = new();
    private readonly List<Action<string>> _sinks = new();
    private readonly List<StreamWriter> _files = new();

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    public void AddSink(Action<string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    /// <summary>
    /// Appends this run's lines, the ones logged so far included, to the file at <paramref name="path"/>.
    /// Lines logged before the file could be opened (a settings fault at start-up, say) are the ones
    /// most worth keeping, hence the catch-up.
    /// </summary>
    /// <returns>False, with the reason logged, when the file cannot be opened.</returns>
    public bool AttachFile(string path)
    {
        StreamWriter writer;
        try
        {
            writer = OpenForAppending(path);
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log($"Could not open log file {path}: {fault.Message}");
            return false;
        }

        lock (_gate)
        {
            _files.Add(writer);
            Action<string> sink = line => writer.WriteLine(line);
            foreach (var line in _lines.ToArray())
            {
                if (!TryDeliver(sink, line, out var fault))
                {
                    Append(fault);
                    return false;
                }
            }

            _sinks.Add(sink);
        }

        return true;
    }

    /// <summary>Whether <see cref="Trace"/> lines are kept; off unless asked for.</summary>
    public bool Tracing { get; set; }

    /// <summary>
    /// A state line ("trace: ready Broax") for whoever drives the game from outside and must know when
    /// a step is done rather than guess how long it takes.
    /// </summary>
    public void Trace(string line)
    {
        if (Tracing) Log(TracePrefix + line);
    }

    public const string TracePrefix = "trace: ";

    public void Log(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lock (_gate)
        {
            Append(OneLine(line));
        }
    }

    public int Count(string line)
    {
        line = OneLine(line);
        lock (_gate)
        {
            var count = 0;
            foreach (var logged in _lines)
            {
                if (logged == line)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var file in _files)
            {
                file.Dispose();
            }

            _files.Clear();
            _sinks.Clear();
        }
    }

    private static StreamWriter OpenForAppending(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        RotateIfLarge(path);
        // Others may read or rotate the log while the game runs.
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream) { AutoFlush = true };
    }

    private static void RotateIfLarge(string path)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > RotateBytes)
                File.Move(path, Path.ChangeExtension(path, ".old" + Path.GetExtension(path)), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Appending to the large file is still better than no log at all.
        }
    }

    private void Append(string line)
    {
        if (_lines.Count == KeptLines) _lines.Dequeue();
        _lines.Enqueue(line);
        List<string>? faults = null;
        for (int i = 0; i < _sinks.Count;)
        {
            if (TryDeliver(_sinks[i], line, out var fault))
            {
                i++;
                continue;
            }
            _sinks.RemoveAt(i);
            (faults ??= new()).Add(fault);
        }

        // Reported after the line itself, so every remaining sink sees lines in the same order.
        if (faults == null) return;
        foreach (var fault in faults)
        {
            Append(fault);
        }
    }

    private static bool TryDeliver(Action<string> sink, string line, out string fault)
    {
        try
        {
            sink(line);
            fault = "";
            return true;
        }
        catch (Exception failure)
        {
            fault = $"A log sink failed and was detached: {OneLine(failure.Message)}";
            return false;
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
