using System.Numerics;

namespace Gloop.Engine.Meshes;

/// <summary>
/// How far a pull shoves the slime round the bones still at home. A bone dragged sideways past its
/// neighbour, or back across the middle, would otherwise pull its slime over the slime its neighbour
/// holds in place, and the mesh between them turns over. Instead each pair of neighbouring bones keeps
/// at least <see cref="LeastGap"/> of its distance at rest along the line it lay on: where a pull
/// closes that up, the slime of the bone at home gives way, and that shove passes on to its own
/// neighbours, as soft slime is pushed ahead of a finger. Bones that have moved are never shoved, nor
/// are the bone objects: only the slime round a bone at home moves, and a pull that does not close
/// any pair up shoves nothing.
/// </summary>
public sealed class BoneShove
{
    /// <summary>The share of a pair's distance at rest a pull may not close it below.</summary>
    public const float LeastGap = 0.55f;

    /// <summary>Passes over the pairs: a shove passes on along a chain of bones this many deep.</summary>
    private const int Passes = 16;

    private readonly Vector2[] _home;
    private readonly (int A, int B, Vector2 Along, float Least)[] _pairs;
    private readonly Vector2[] _at;
    private readonly Vector2[] _shove;

    public BoneShove(ReadOnlySpan<Vector2> home)
    {
        _home = home.ToArray();
        _at = new Vector2[home.Length];
        _shove = new Vector2[home.Length];
        _pairs = NeighbourBones.Pairs(home).Select(p =>
        {
            float distance = Vector2.Distance(_home[p.A], _home[p.B]);
            return (p.A, p.B, (_home[p.B] - _home[p.A]) / distance, LeastGap * distance);
        }).ToArray();
    }

    /// <summary>How far the slime round each bone at home is shoved; zero for a bone that has moved.</summary>
    public ReadOnlySpan<Vector2> Shoves => _shove;

    /// <summary>Shoves the slime of the bones at home out of the way of the bones that moved to <paramref name="now"/>.</summary>
    /// <returns>Whether any slime is shoved.</returns>
    public bool Find(ReadOnlySpan<Vector2> now, ReadOnlySpan<bool> atHome)
    {
        now.CopyTo(_at);
        bool any = false;
        for (int pass = 0; pass < Passes; pass++)
        {
            bool pushed = false;
            foreach (var (a, b, along, least) in _pairs)
            {
                float missing = least - Vector2.Dot(_at[b] - _at[a], along);
                if (missing <= 1e-6f) continue;
                float giveA = atHome[a] ? 1f : 0f, giveB = atHome[b] ? 1f : 0f;
                if (giveA + giveB == 0f) continue;
                _at[a] -= along * (missing * giveA / (giveA + giveB));
                _at[b] += along * (missing * giveB / (giveA + giveB));
                pushed = true;
            }
            any |= pushed;
            if (!pushed) break;
        }
        for (int b = 0; b < _shove.Length; b++) _shove[b] = atHome[b] ? _at[b] - _home[b] : Vector2.Zero;
        return any;
    }
}
