using System.Numerics;

namespace Gloop.Engine.Meshes;

/// <summary>
/// Keeps every triangle of a bent mesh face up. Blended bone motions can shear a thin band of the mesh
/// past itself along the sides of a long stretch; those triangles turn over, and the picture on them
/// shows mirrored, with the outline crossing itself. Each triangle thinner than a small share of its
/// rest area is pushed back to that share, its free corners moving along the steepest way to grow it
/// (the least movement that does), a few sweeps in turn so that a fix that thins a neighbour is
/// fixed as well. Vertices held by a bone that has moved never move, so the slime under a finger stays
/// exactly there; the slime under a bone still at home may be pushed aside, as when a pull drags one
/// part of the slime onto another.
/// A mesh with no thin triangle, the usual case, costs one look at each triangle; after the first
/// sweep only the triangles round a corner that moved are looked at again.
/// </summary>
public sealed class MeshUntangler
{
    /// <summary>
    /// The share of its rest area below which a triangle is pushed back up: thin enough that an even
    /// stretch never reaches it, thick enough that a pushed triangle stays clear of turning over.
    /// </summary>
    public const float LeastAreaShare = 0.1f;

    /// <summary>
    /// Triangles looked at, at most, for one shape. A sheared band of a hard pull comes straight in well
    /// within it; a part dragged right across another may not, and this bounds what such a frame costs
    /// (some hundreds of microseconds).
    /// </summary>
    private const int MostLooks = 8000;

    private readonly int[] _triangles;
    private readonly float[] _leastArea;
    private readonly float[] _turn;
    private readonly float[] _moves;
    private readonly int[] _holder;
    private readonly Vector2[] _shape;
    private readonly int[] _aroundStart;
    private readonly int[] _around;
    private int[] _visit;
    private int[] _next;
    private readonly int[] _listedIn;
    private bool _pushed;

    /// <param name="rest">The vertices at rest: which way round each triangle runs, and its area.</param>
    /// <param name="holder">For each vertex the bone it goes exactly with, or -1.</param>
    public MeshUntangler(ReadOnlySpan<Vector2> rest, int[] triangles, int[] holder)
    {
        _holder = holder;
        _triangles = triangles;
        (_turn, _leastArea) = TriangleTurns.AtRest(rest, triangles, LeastAreaShare);
        _moves = new float[rest.Length];
        _shape = new Vector2[rest.Length];
        (_aroundStart, _around) = TrianglesAround(rest.Length, triangles);
        _visit = new int[_leastArea.Length];
        _next = new int[_leastArea.Length];
        _listedIn = new int[_leastArea.Length];
    }

    /// <summary>The triangles at each vertex, from <c>start[v]</c> to <c>start[v + 1]</c>.</summary>
    private static (int[] Start, int[] Around) TrianglesAround(int count, int[] triangles)
    {
        var start = new int[count + 1];
        foreach (int v in triangles) start[v + 1]++;
        for (int v = 0; v < count; v++) start[v + 1] += start[v];
        var around = new int[triangles.Length];
        var filled = new int[count];
        for (int i = 0; i < triangles.Length; i++) around[start[triangles[i]] + filled[triangles[i]]++] = i / 3;
        return (start, around);
    }

    /// <summary>Untangles a newly bent shape; <see cref="Over"/> then gives the result for it.</summary>
    /// <param name="atHome">For each bone whether it stands where it was bound.</param>
    public void Untangle(ReadOnlySpan<Vector2> bent, ReadOnlySpan<bool> atHome)
    {
        _pushed = AnyThin(bent);
        if (!_pushed) return;
        bent.CopyTo(_shape);
        for (int v = 0; v < _moves.Length; v++) _moves[v] = _holder[v] < 0 || atHome[_holder[v]] ? 1f : 0f;
        for (int t = 0; t < _visit.Length; t++) _visit[t] = t;
        Array.Clear(_listedIn);
        int count = _visit.Length, looked = 0;
        for (int sweep = 1; count > 0 && looked < MostLooks; sweep++)
        {
            looked += count;
            count = Sweep(count, sweep);
            (_visit, _next) = (_next, _visit);
        }
    }

    /// <summary>The shape last untangled with every triangle face up: the bent shape itself when none was thin.</summary>
    public ReadOnlySpan<Vector2> Over(ReadOnlySpan<Vector2> bent) => _pushed ? _shape : bent;

    private bool AnyThin(ReadOnlySpan<Vector2> shape)
    {
        var triangles = _triangles;
        for (int t = 0; t < _leastArea.Length; t++)
            if (Oriented(t, shape[triangles[3 * t]], shape[triangles[3 * t + 1]], shape[triangles[3 * t + 2]]) < _leastArea[t]) return true;
        return false;
    }

    /// <summary>
    /// One pass over the listed triangles, pushing each thin one back up and listing the triangles round
    /// its corners for the next pass; returns how many are listed, none once nothing was thin.
    /// </summary>
    private int Sweep(int count, int sweep)
    {
        int listed = 0;
        var shape = _shape;
        for (int i = 0; i < count; i++)
        {
            int t = _visit[i];
            int a = _triangles[3 * t], b = _triangles[3 * t + 1], c = _triangles[3 * t + 2];
            float missing = _leastArea[t] - Oriented(t, shape[a], shape[b], shape[c]);
            if (missing <= 0f) continue;
            // How the doubled area grows as each corner moves: square to the edge across from it.
            float turn = _turn[t];
            var ga = turn * Perpendicular(shape[c] - shape[b]);
            var gb = turn * Perpendicular(shape[a] - shape[c]);
            var gc = turn * Perpendicular(shape[b] - shape[a]);
            float ma = _moves[a], mb = _moves[b], mc = _moves[c];
            float steepness = ma * ga.LengthSquared() + mb * gb.LengthSquared() + mc * gc.LengthSquared();
            if (steepness < 1e-12f) continue;
            // A little past the least area, so the next sweep does not find it a hair short again.
            float step = 1.05f * missing / steepness;
            shape[a] += ma * step * ga;
            shape[b] += mb * step * gb;
            shape[c] += mc * step * gc;
            for (int k = 0; k < 3; k++)
            {
                int corner = _triangles[3 * t + k];
                for (int j = _aroundStart[corner]; j < _aroundStart[corner + 1]; j++)
                {
                    int near = _around[j];
                    if (_listedIn[near] == sweep) continue;
                    _listedIn[near] = sweep;
                    _next[listed++] = near;
                }
            }
        }
        return listed;
    }

    /// <summary>Twice the triangle's area, positive when it runs the way it ran at rest.</summary>
    private float Oriented(int t, Vector2 a, Vector2 b, Vector2 c) => _turn[t] * TriangleTurns.Doubled(a, b, c);

    private static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);
}
