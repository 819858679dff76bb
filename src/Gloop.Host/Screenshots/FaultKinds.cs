using Gloop.Engine.Diagnostics;

namespace Gloop.Host.Screenshots;

/// <summary>
/// Logs a repeating fault once per kind: a read-only folder fails every picture of a held button the
/// same way, and one line says it as well as fifty. A success clears them, so a new failure is told again.
/// </summary>
internal sealed class FaultKinds
{
    private readonly object _gate = new();
    private readonly HashSet<string> _reported = new();
    private readonly DebugLog _log;

    public FaultKinds(DebugLog log) => _log = log;

    public bool Any
    {
        get
        {
            lock (_gate) return _reported.Count > 0;
        }
    }

    public void Report(string kind, string line)
    {
        lock (_gate)
        {
            if (!_reported.Add(kind)) return;
        }
        _log.Log(line);
    }

    public void Clear()
    {
        lock (_gate) _reported.Clear();
    }
}
