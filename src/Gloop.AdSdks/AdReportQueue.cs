using Gloop.Engine.Core;

namespace Gloop.AdSdks;

/// <summary>
/// Hands the simulated networks' reports to their listeners on the main thread, never inside the call
/// that caused them: a report is due no sooner than the next frame. A listener that answers a failure
/// by trying again at once therefore starts the new attempt from a fresh frame instead of re-entering
/// itself until the stack runs out, however many times in a row the network fails.
/// </summary>
internal sealed class AdReportQueue
{
    private readonly Runtime _runtime;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private readonly Action _pump;
    private bool _pumpPosted;

    public AdReportQueue(Runtime runtime)
    {
        _runtime = runtime;
        _pump = Pump;
    }

    private readonly record struct Pending(long Frame, float Time, string Source, Action Report);

    public void Schedule(float delaySeconds, string source, Action report)
    {
        _pending.Add(new Pending(_runtime.FrameCount + 1, _runtime.Time + Math.Max(0f, delaySeconds), source, report));
        PostPump();
    }

    private void PostPump()
    {
        if (_pumpPosted) return;
        _pumpPosted = true;
        // The executor runs work posted while it runs on the next frame, so the pump wakes once a frame.
        _runtime.Executor.Post(_pump);
    }

    private void Pump()
    {
        _pumpPosted = false;
        const float Tolerance = 1e-4f;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (_runtime.FrameCount < p.Frame || _runtime.Time < p.Time - Tolerance) continue;
            _due.Add(p);
            _pending.RemoveAt(i--);
        }
        foreach (var p in _due)
        {
            try
            {
                p.Report();
            }
            catch (Exception e)
            {
                _runtime.ReportFault(p.Source, e);
            }
        }
        _due.Clear();
        if (_pending.Count > 0) PostPump();
    }
}
