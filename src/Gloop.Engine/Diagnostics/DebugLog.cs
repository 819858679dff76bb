namespace Gloop.Engine.Diagnostics;

/// <summary>
/// The run's plain-text debug log. Every line is kept in memory so tests and crash reports can read
/// what happened, and is handed to any sinks (console, log file). Line breaks inside an entry become
/// spaces, so a multi-line exception message cannot pose as several unrelated entries. Logging must
/// never take the game down: a sink that throws is detached and the fault becomes a line of its own.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();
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
    public void AttachFile(string path)
    {
        StreamWriter writer;
        try
        {
            writer = OpenForAppending(path);
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log($"Could not open log file {path}: {fault.Message}");
            return;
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
                    return;
                }
            }

            _sinks.Add(sink);
        }
    }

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

        // Others may read or rotate the log while the game runs.
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream) { AutoFlush = true };
    }

    private void Append(string line)
    {
        _lines.Add(line);
        List<string>? faults = null;
        foreach (var sink in _sinks.ToArray())
        {
            if (!TryDeliver(sink, line, out var fault))
            {
                _sinks.Remove(sink);
                (faults ??= new()).Add(fault);
            }
        }

        // Reported after the line itself, so every remaining sink sees lines in the same order.
        foreach (var fault in faults ?? [])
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
