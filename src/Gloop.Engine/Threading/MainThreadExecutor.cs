using System.Collections.Concurrent;

namespace Gloop.Engine.Threading;

/// <summary>Runs work posted from other threads on the main thread, once per frame, in posting order.</summary>
public sealed class MainThreadExecutor
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public void Post(Action action) => _pending.Enqueue(action);

    /// <summary>
    /// Runs what was posted before this call; work posted while running waits for the next frame. A
    /// failing action is handed to <paramref name="onFault"/> with what it threw, and the rest still run.
    /// </summary>
    public void RunPending(Action<Action, Exception>? onFault = null)
    {
        int count = _pending.Count;
        for (int i = 0; i < count && _pending.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e) when (onFault != null)
            {
                onFault(action, e);
            }
        }
    }
}
