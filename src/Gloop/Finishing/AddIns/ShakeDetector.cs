using System.Numerics;

namespace Gloop.Finishing.AddIns;

/// <summary>
/// Tells a shake from a stretch by watching one held point: a shake is several quick swings that turn
/// back on themselves, each long enough to be meant. A slow pull and let-go, or a finger wobbling in
/// place, never adds up to one.
/// </summary>
public sealed class ShakeDetector
{
    /// <summary>How far a swing must run, and come back, to count (world units).</summary>
    public const float MinSwing = 0.35f;

    /// <summary>Turns within <see cref="Window"/> seconds that make a shake.</summary>
    public const int TurnsForShake = 4;

    public const float Window = 1.2f;

    private readonly float[] _turnTimes = new float[TurnsForShake];
    private int _turns;
    private bool _tracking;
    private Vector2 _swingStart;
    private Vector2 _farthest;

    /// <summary>Feeds where the point is at a time; true on the sample that completes a shake, after which it starts over.</summary>
    public bool Feed(float time, Vector2 point)
    {
        if (!_tracking)
        {
            _tracking = true;
            _swingStart = _farthest = point;
            return false;
        }
        if (Vector2.DistanceSquared(point, _swingStart) > Vector2.DistanceSquared(_farthest, _swingStart)) _farthest = point;
        bool swungFarEnough = Vector2.Distance(_farthest, _swingStart) >= MinSwing;
        bool cameBack = Vector2.Distance(point, _farthest) >= MinSwing;
        if (!swungFarEnough || !cameBack) return false;

        _swingStart = _farthest;
        _farthest = point;
        _turnTimes[_turns % TurnsForShake] = time;
        _turns++;
        if (_turns < TurnsForShake) return false;
        float oldest = _turnTimes[(_turns - TurnsForShake) % TurnsForShake];
        if (time - oldest > Window) return false;
        Reset();
        return true;
    }

    /// <summary>Forgets everything, for when the finger lets go.</summary>
    public void Reset()
    {
        _tracking = false;
        _turns = 0;
    }
}
