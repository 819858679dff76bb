using System.Numerics;

namespace Gloop.Engine.Meshes;

/// <summary>
/// The last word on a bent mesh before it is drawn: no triangle turned over (or squashed to nothing)
/// and the mesh's own edge never crossing itself, which together keep the whole picture one sheet
/// with no part lying over another. A shape that breaks either is not drawn; what is drawn instead is
/// the furthest point on the way to it from the last shape drawn that still holds (found by halving
/// the way), so the slime stops short for a frame rather than fold.
/// </summary>
public sealed class MeshFoldGuard
{
    /// <summary>The least share of its area at rest a triangle keeps to count as face up.</summary>
    public const float LeastAreaShare = 0.01f;

    /// <summary>Halvings of the way to a shape that breaks the rules.</summary>
    private const int Halvings = 8;

    private readonly int[] _triangles;
    private readonly float[] _least;
    private readonly float[] _turn;
    private readonly (int A, int B)[] _edge;
    private readonly Vector2[] _kept;
    private readonly Vector2[] _trial;

    public MeshFoldGuard(ReadOnlySpan<Vector2> rest, int[] triangles)
    {
        _triangles = triangles;
        (_turn, _least) = TriangleTurns.AtRest(rest, triangles, LeastAreaShare);
        _edge = EdgeOf(triangles);
        _kept = rest.ToArray();
        _trial = new Vector2[rest.Length];
    }

    /// <summary>The shape last kept.</summary>
    public ReadOnlySpan<Vector2> Kept => _kept;

    /// <summary>Counts the shapes that were held back short of what they were asked to be.</summary>
    public int HeldBack { get; private set; }

    /// <summary>The shape to draw for <paramref name="proposed"/>: itself when it holds, else the furthest way towards it that does.</summary>
    public ReadOnlySpan<Vector2> Keep(ReadOnlySpan<Vector2> proposed)
    {
        if (Holds(proposed))
        {
            proposed.CopyTo(_kept);
            return _kept;
        }
        HeldBack++;
        float good = 0f, bad = 1f;
        for (int i = 0; i < Halvings; i++)
        {
            float mid = (good + bad) / 2f;
            for (int v = 0; v < _trial.Length; v++) _trial[v] = Vector2.Lerp(_kept[v], proposed[v], mid);
            if (Holds(_trial)) good = mid;
            else bad = mid;
        }
        if (good > 0f)
            for (int v = 0; v < _kept.Length; v++) _kept[v] = Vector2.Lerp(_kept[v], proposed[v], good);
        return _kept;
    }

    /// <summary>Whether a shape has every triangle face up and an edge that does not cross itself.</summary>
    public bool Holds(ReadOnlySpan<Vector2> shape) => AllFaceUp(shape) && EdgeIsSimple(shape);

    private bool AllFaceUp(ReadOnlySpan<Vector2> shape)
    {
        var triangles = _triangles;
        for (int t = 0; t < _least.Length; t++)
            if (_turn[t] * Doubled(shape[triangles[3 * t]], shape[triangles[3 * t + 1]], shape[triangles[3 * t + 2]]) < _least[t]) return false;
        return true;
    }

    private bool EdgeIsSimple(ReadOnlySpan<Vector2> shape)
    {
        var edge = _edge;
        for (int i = 0; i < edge.Length; i++)
        {
            Vector2 a = shape[edge[i].A], b = shape[edge[i].B];
            float minX = MathF.Min(a.X, b.X), maxX = MathF.Max(a.X, b.X), minY = MathF.Min(a.Y, b.Y), maxY = MathF.Max(a.Y, b.Y);
            for (int j = i + 1; j < edge.Length; j++)
            {
                var (ja, jb) = edge[j];
                if (ja == edge[i].A || ja == edge[i].B || jb == edge[i].A || jb == edge[i].B) continue;
                Vector2 c = shape[ja], d = shape[jb];
                if (MathF.Max(c.X, d.X) < minX || MathF.Min(c.X, d.X) > maxX || MathF.Max(c.Y, d.Y) < minY || MathF.Min(c.Y, d.Y) > maxY) continue;
                if (Doubled(a, b, c) * Doubled(a, b, d) < 0f && Doubled(c, d, a) * Doubled(c, d, b) < 0f) return false;
            }
        }
        return true;
    }

    /// <summary>The mesh's edge: every side that only one triangle has.</summary>
    private static (int, int)[] EdgeOf(int[] triangles)
    {
        var sides = new Dictionary<(int, int), int>();
        for (int t = 0; t < triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = triangles[t + k], b = triangles[t + (k + 1) % 3];
                var key = a < b ? (a, b) : (b, a);
                sides[key] = sides.GetValueOrDefault(key) + 1;
            }
        return sides.Where(s => s.Value == 1).Select(s => s.Key).ToArray();
    }

    private static float Doubled(Vector2 a, Vector2 b, Vector2 c) => TriangleTurns.Doubled(a, b, c);
}
