using System.Diagnostics;
using Gloop.Engine.Diagnostics;

namespace Gloop.Host.Screenshots;

/// <summary>
/// Tells the log how a held right button went (frames drawn, pictures taken, seconds), so a slow
/// machine's skipped pictures can be seen and the frame rate under capture measured.
/// </summary>
public sealed class HoldTally
{
    private readonly DebugLog _log;
    private readonly Stopwatch _held = new();
    private int _frames, _pictures;

    public HoldTally(DebugLog log) => _log = log;

    /// <summary>Called once per drawn frame.</summary>
    public void Drawn(bool buttonHeld, bool pictureTaken)
    {
        if (buttonHeld)
        {
            if (!_held.IsRunning) _held.Restart();
            _frames++;
            if (pictureTaken) _pictures++;
            return;
        }
        if (!_held.IsRunning) return;
        _held.Stop();
        _log.Log($"Right button held {_held.Elapsed.TotalSeconds:0.00} s: {_frames} frames drawn, {_pictures} pictures taken");
        _frames = _pictures = 0;
    }
}
