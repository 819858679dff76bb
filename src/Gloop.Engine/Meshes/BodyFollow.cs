using System.Numerics;

namespace Gloop.Engine.Meshes;

/// <summary>
/// How the whole slime turns and slides with the bones that moved, so that none of them is dragged
/// across the body. Seen from the body, each moved bone may go out from the middle, or sideways up to
/// <see cref="MostTurn"/> from the way it lay, and in no nearer the middle than <see cref="LeastReach"/>
/// of where it lay, and two moved neighbours may not turn round each other further than that either
/// (a bone at the middle, which has no way out, may go <see cref="MiddleLeash"/> any way);
/// a finger that takes a bone beyond that carries the body along instead, turning and sliding it (the
/// turn and slide that best brings every moved bone back within bounds, while the bones at home pull
/// the body back to its place). A pull the body can take as a stretch moves it
/// not at all; two parts dragged past each other turn it round; a part dragged right across pushes
/// it ahead. The blend of the bones then bends the body from there.
/// </summary>
public sealed class BodyFollow
{
    /// <summary>How far round the middle, in radians, a moved bone may go from the way it lay before the body turns.</summary>
    public const float MostTurn = 0.6f;

    /// <summary>The share of its distance from the middle a moved bone keeps before the body is pushed.</summary>
    public const float LeastReach = 0.55f;

    /// <summary>How hard the bones at home pull the body back, against the moved bones that carry it.</summary>
    private const float HomePull = 0.02f;

    /// <summary>Fits a frame: each one brings the body's way of seeing the moved bones closer to within bounds.</summary>
    private const int Fits = 2;

    private readonly Vector2[] _home;
    private readonly Vector2 _middle;
    private readonly float[] _reach;
    private readonly Vector2[] _from;
    private readonly Vector2[] _to;
    private readonly float[] _weight;
    private readonly (int A, int B)[] _pairs;
    private readonly Vector2[] _seen;
    private int _count;
    private readonly float _leash;

    /// <summary>How far a bone at the middle may go from home, as a share of the outer bones' distance, before the body goes with it.</summary>
    private const float MiddleLeash = 0.45f;

    public BodyFollow(ReadOnlySpan<Vector2> home)
    {
        _home = home.ToArray();
        foreach (var h in _home) _middle += h / _home.Length;
        _reach = new float[_home.Length];
        float farthest = 0f;
        for (int b = 0; b < _home.Length; b++) farthest = MathF.Max(farthest, _reach[b] = Vector2.Distance(_home[b], _middle));
        // A bone at the middle has no way out: it may go any way, as far as a leash, before it carries the body.
        for (int b = 0; b < _home.Length; b++) if (_reach[b] < 0.2f * farthest) _reach[b] = 0f;
        _leash = MiddleLeash * farthest;
        _pairs = NeighbourBones.Pairs(_home);
        _from = new Vector2[_home.Length + 2 * _pairs.Length];
        _to = new Vector2[_from.Length];
        _weight = new float[_from.Length];
        _seen = new Vector2[_home.Length];
    }

    /// <summary>The body's turn and slide: identity while every moved bone is within bounds.</summary>
    public Matrix3x2 Body { get; private set; } = Matrix3x2.Identity;

    /// <summary>
    /// Moves the body on for the bones now at <paramref name="at"/>, from where it was last frame, so it
    /// turns and slides smoothly rather than jumping between ways round; true when it is not at home.
    /// </summary>
    public bool Find(ReadOnlySpan<Vector2> at, ReadOnlySpan<bool> atHome)
    {
        bool anyMoved = false;
        foreach (bool home in atHome) anyMoved |= !home;
        if (!anyMoved)
        {
            Body = Matrix3x2.Identity;
            return false;
        }
        var body = Body;
        for (int fit = 0; fit < Fits; fit++)
        {
            Matrix3x2.Invert(body, out var seen);
            for (int b = 0; b < _home.Length; b++)
            {
                _seen[b] = Vector2.Transform(at[b], seen);
                if (atHome[b]) (_from[b], _to[b], _weight[b]) = (_home[b], _home[b], HomePull);
                else (_from[b], _to[b], _weight[b]) = (WithinBounds(b, _seen[b]), at[b], 1f);
            }
            _count = _home.Length;
            foreach (var (a, b) in _pairs)
                if (!atHome[a] && !atHome[b]) KeepPairRound(a, b, at);
            body = RigidFit();
        }
        Body = body;
        return body != Matrix3x2.Identity;
    }

    /// <summary>The nearest point to <paramref name="p"/> (seen from the body) that bone <paramref name="b"/> may take.</summary>
    private Vector2 WithinBounds(int b, Vector2 p)
    {
        if (_reach[b] == 0f)
        {
            var away = p - _home[b];
            float length = away.Length();
            return length <= _leash ? p : _home[b] + away * (_leash / length);
        }
        var outward = (_home[b] - _middle) / _reach[b];
        var d = p - _middle;
        float along = Vector2.Dot(d, outward), across = Cross(outward, d);
        float angle = MathF.Atan2(across, along), distance = d.Length();
        float least = LeastReach * _reach[b];
        if (MathF.Abs(angle) <= MostTurn && distance >= least) return p;
        float kept = Math.Clamp(angle, -MostTurn, MostTurn);
        var (s, c) = MathF.SinCos(kept);
        var way = new Vector2(c * outward.X - s * outward.Y, s * outward.X + c * outward.Y);
        return _middle + way * MathF.Max(least, Vector2.Dot(d, way));
    }

    /// <summary>
    /// Two moved bones seen from the body may not turn round each other further than <see cref="MostTurn"/>
    /// from the way they lay: dragged past each other, they turn the body instead.
    /// </summary>
    private void KeepPairRound(int a, int b, ReadOnlySpan<Vector2> at)
    {
        var lay = _home[b] - _home[a];
        var now = _seen[b] - _seen[a];
        float angle = MathF.Atan2(Cross(lay, now), Vector2.Dot(lay, now));
        if (MathF.Abs(angle) <= MostTurn) return;
        float kept = MathF.Sign(angle) * MostTurn;
        var (s, c) = MathF.SinCos(kept);
        var way = Vector2.Normalize(new Vector2(c * lay.X - s * lay.Y, s * lay.X + c * lay.Y)) * (now.Length() / 2f);
        var middle = (_seen[a] + _seen[b]) / 2f;
        (_from[_count], _to[_count], _weight[_count]) = (middle - way, at[a], 1f);
        (_from[_count + 1], _to[_count + 1], _weight[_count + 1]) = (middle + way, at[b], 1f);
        _count += 2;
    }

    /// <summary>The turn and slide that best takes each bone's allowed place to where it is (weighted least squares, closed form).</summary>
    private Matrix3x2 RigidFit()
    {
        float total = 0f;
        Vector2 fromMean = Vector2.Zero, toMean = Vector2.Zero;
        for (int b = 0; b < _count; b++)
        {
            total += _weight[b];
            fromMean += _weight[b] * _from[b];
            toMean += _weight[b] * _to[b];
        }
        fromMean /= total;
        toMean /= total;
        float dot = 0f, cross = 0f;
        for (int b = 0; b < _count; b++)
        {
            Vector2 f = _from[b] - fromMean, t = _to[b] - toMean;
            dot += _weight[b] * Vector2.Dot(f, t);
            cross += _weight[b] * Cross(f, t);
        }
        float turn = MathF.Atan2(cross, dot);
        var rotation = Matrix3x2.CreateRotation(turn);
        return Matrix3x2.CreateTranslation(-fromMean) * rotation * Matrix3x2.CreateTranslation(toMean);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
