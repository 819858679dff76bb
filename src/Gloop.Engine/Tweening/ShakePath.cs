using System.Numerics;

namespace Gloop.Engine.Tweening;

/// <summary>
/// A shake as a closed path of offsets: from rest out to a series of waypoints and back to rest.
/// Waypoints swing to alternate sides of one base direction, each turned by a random angle of up to
/// the randomness. Every waypoint is derived from the seed and its own number rather than from the
/// one before it, so any point of the path can be evaluated directly, which yoyo loops need.
/// Directions stay within the axes that have a strength, so a shake along x never strays off x.
/// </summary>
internal readonly struct ShakePath
{
    private readonly Vector3 _strength;
    private readonly Vector3 _axes;
    private readonly Vector3 _base;
    private readonly int _waypoints;
    private readonly float _maxTurnRadians;
    private readonly uint _seed;
    private readonly bool _fadeOut;

    /// <param name="vibrato">Waypoints per second of the shake (at least one in all).</param>
    /// <param name="randomnessDegrees">How far each swing may turn away from the base direction, 0..180.</param>
    public ShakePath(Vector3 strength, float duration, int vibrato, float randomnessDegrees, bool fadeOut, uint seed)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A shake needs a vibrato of at least 1.");
        _strength = strength;
        _axes = new Vector3(strength.X != 0f ? 1f : 0f, strength.Y != 0f ? 1f : 0f, strength.Z != 0f ? 1f : 0f);
        _seed = seed;
        _waypoints = Math.Max(1, (int)MathF.Round(vibrato * duration));
        _maxTurnRadians = Math.Clamp(randomnessDegrees, 0f, 180f) * (MathF.PI / 180f);
        _fadeOut = fadeOut;
        _base = PickBaseDirection();
    }

    /// <summary>The offset from rest at the given progress; exactly zero at 0 and at 1.</summary>
    public Vector3 OffsetAt(float progress)
    {
        int segments = _waypoints + 1;
        float along = Math.Clamp(progress, 0f, 1f) * segments;
        int segment = (int)along;
        if (segment >= segments) return Vector3.Zero;
        float t = along - segment;
        return Waypoint(segment) * (1f - t) + Waypoint(segment + 1) * t;
    }

    private Vector3 Waypoint(int number)
    {
        if (number < 1 || number > _waypoints) return Vector3.Zero;
        float side = (number & 1) == 1 ? 1f : -1f;
        float amplitude = _fadeOut ? (_waypoints - number + 1) / (float)_waypoints : 1f;
        return TurnedBase(number) * (side * amplitude) * _strength;
    }

    private Vector3 TurnedBase(int number)
    {
        float angle = (2f * Random(number, 0) - 1f) * _maxTurnRadians;
        if (angle == 0f) return _base;
        var sideways = RandomVector(number, 1);
        sideways -= _base * Vector3.Dot(sideways, _base);
        float length = sideways.Length();
        // With one axis there is no sideways to turn into.
        if (length < 1e-6f) return _base;
        var (sin, cos) = MathF.SinCos(angle);
        return _base * cos + sideways * (sin / length);
    }

    private Vector3 PickBaseDirection()
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var v = RandomVector(-1 - attempt, 1);
            float length = v.Length();
            if (length > 1e-3f) return v / length;
        }
        return _axes.X != 0f ? new Vector3(1f, 0f, 0f) : _axes.Y != 0f ? new Vector3(0f, 1f, 0f) : _axes.Z != 0f ? new Vector3(0f, 0f, 1f) : Vector3.Zero;
    }

    /// <summary>A vector with components in -1..1 on the shaken axes only.</summary>
    private Vector3 RandomVector(int number, uint channel) =>
        new Vector3(2f * Random(number, channel) - 1f, 2f * Random(number, channel + 1) - 1f, 2f * Random(number, channel + 2) - 1f) * _axes;

    /// <summary>A repeatable number in 0..1 for one waypoint and channel of this shake.</summary>
    private float Random(int number, uint channel) =>
        (RandomBits.Mix(_seed ^ RandomBits.Mix(unchecked((uint)number * 8u + channel))) >> 8) * (1f / (1 << 24));
}
