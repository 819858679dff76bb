using System.Numerics;

namespace Gloop.Engine.Meshes;

/// <summary>
/// How strongly each vertex follows each bone: every bone has a slot at every vertex, the weights of a
/// vertex summing to 1.
/// </summary>
public sealed class BoneWeights
{
    /// <summary>Sweeps of the relaxation at most; a mesh of the largest grid settles well within them.</summary>
    private const int MaxSweeps = 20000;

    /// <summary>Largest change of a weight in a sweep below which the weights count as settled.</summary>
    private const float Settled = 1e-6f;

    /// <summary>Over-relaxation: the grid's weights settle in a few hundred sweeps rather than thousands.</summary>
    private const float Overrelax = 1.85f;

    private BoneWeights(int influences, int[] bones, float[] weights, int[] holder)
    {
        Holder = holder;
        Influences = influences;
        Bones = bones;
        Weights = weights;
    }

    /// <summary>For each vertex the bone whose own patch it lies on, going exactly where that bone goes, or -1.</summary>
    public int[] Holder { get; }

    /// <summary>Slots a vertex: one for every bone.</summary>
    public int Influences { get; }

    /// <summary>Bone indices, <see cref="Influences"/> a vertex.</summary>
    public int[] Bones { get; }

    /// <summary>Weights, matching <see cref="Bones"/>.</summary>
    public float[] Weights { get; }

    /// <summary>
    /// Harmonic weights: inside the mesh each bone's weight is the smooth spread (each vertex the mean
    /// of its neighbours) from 1 on the bone's own patch to 0 on every other bone's. The spread runs
    /// along the mesh, so it follows the shape's outline: a bone's pull reaches round the shape, not
    /// across a gap of empty picture to a part it is not joined to, and the weights stay between 0 and
    /// 1 with no bone pulling the wrong way. A bone's patch is every vertex within
    /// <paramref name="patchRadius"/> of it and the corners of the triangle it lies in, so the slime
    /// under a bone goes exactly where the bone goes and the steepest fall-off sits a little way out.
    /// A bone off the mesh holds the vertex nearest to it.
    /// </summary>
    public static BoneWeights Compute(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, ReadOnlySpan<Vector2> bones, float patchRadius)
    {
        if (bones.Length == 0) throw new ArgumentException("weights need at least one bone");
        int n = vertices.Length, m = bones.Length;
        var owner = Patches(vertices, triangles, bones, patchRadius);
        var neighbours = Neighbours(n, triangles);
        var w = new float[n * m];
        for (int v = 0; v < n; v++)
            if (owner[v] >= 0) w[v * m + owner[v]] = 1f;
            else for (int b = 0; b < m; b++) w[v * m + b] = 1f / m;
        Relax(w, m, owner, neighbours);
        CarryRim(w, m, vertices, triangles, bones);

        var boneSlots = new int[n * m];
        for (int v = 0; v < n; v++)
        {
            float sum = 0f;
            for (int b = 0; b < m; b++) sum += w[v * m + b] = Ease(Math.Clamp(w[v * m + b], 0f, 1f));
            for (int b = 0; b < m; b++)
            {
                boneSlots[v * m + b] = b;
                w[v * m + b] /= sum;
            }
        }
        return new BoneWeights(m, boneSlots, w, owner);
    }

    /// <summary>
    /// Flattens each weight where it nears 1 and 0. A plain spread falls off steepest right at a bone's
    /// patch, just where a pull squeezes the slime ahead of the bone; eased, the slime next to a bone
    /// moves almost as far as the bone and the fall-off lies between bones, where a pull stretches.
    /// </summary>
    private static float Ease(float w) => w * w * (3f - 2f * w);

    /// <summary>Vertices beyond the bones' hull take the weights found where the hull is nearest (see <see cref="BoneHull"/>).</summary>
    private static void CarryRim(float[] w, int m, ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, ReadOnlySpan<Vector2> bones)
    {
        var hull = new BoneHull(bones);
        if (!hull.HasArea) return;
        var solved = (float[])w.Clone();
        for (int v = 0; v < vertices.Length; v++)
        {
            var at = hull.Clamp(vertices[v]);
            if (at == vertices[v]) continue;
            if (MeshAnchor.Find(vertices, triangles, at) is not { } spot) continue;
            int a = triangles[3 * spot.Triangle], b = triangles[3 * spot.Triangle + 1], c = triangles[3 * spot.Triangle + 2];
            for (int k = 0; k < m; k++)
                w[v * m + k] = solved[a * m + k] * spot.Weights.X + solved[b * m + k] * spot.Weights.Y + solved[c * m + k] * spot.Weights.Z;
        }
    }

    /// <summary>The bone each vertex belongs to, or -1 for a free vertex; a vertex near two goes to the nearer.</summary>
    private static int[] Patches(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, ReadOnlySpan<Vector2> bones, float radius)
    {
        var owner = new int[vertices.Length];
        var nearest = new float[vertices.Length];
        Array.Fill(owner, -1);
        Array.Fill(nearest, float.MaxValue);
        void Claim(int v, int b, ReadOnlySpan<Vector2> verts, ReadOnlySpan<Vector2> bs)
        {
            float d = Vector2.Distance(verts[v], bs[b]);
            if (d < nearest[v]) (owner[v], nearest[v]) = (b, d);
        }
        for (int b = 0; b < bones.Length; b++)
        {
            int closest = 0;
            for (int v = 0; v < vertices.Length; v++)
            {
                if (Vector2.Distance(vertices[v], bones[b]) <= radius) Claim(v, b, vertices, bones);
                if (Vector2.DistanceSquared(vertices[v], bones[b]) < Vector2.DistanceSquared(vertices[closest], bones[b])) closest = v;
            }
            Claim(closest, b, vertices, bones);
            if (MeshAnchor.Find(vertices, triangles, bones[b]) is { } under)
                for (int k = 0; k < 3; k++) Claim(triangles[3 * under.Triangle + k], b, vertices, bones);
        }
        return owner;
    }

    private static int[][] Neighbours(int count, ReadOnlySpan<int> triangles)
    {
        var sets = new HashSet<int>[count];
        for (int v = 0; v < count; v++) sets[v] = new HashSet<int>();
        for (int t = 0; t < triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = triangles[t + k], b = triangles[t + (k + 1) % 3];
                sets[a].Add(b);
                sets[b].Add(a);
            }
        return sets.Select(s => s.ToArray()).ToArray();
    }

    /// <summary>Gauss-Seidel sweeps over the free vertices until no weight changes any more.</summary>
    private static void Relax(float[] w, int m, int[] owner, int[][] neighbours)
    {
        for (int sweep = 0; sweep < MaxSweeps; sweep++)
        {
            float change = 0f;
            for (int v = 0; v < owner.Length; v++)
            {
                var around = neighbours[v];
                if (owner[v] >= 0 || around.Length == 0) continue;
                for (int b = 0; b < m; b++)
                {
                    float mean = 0f;
                    foreach (int u in around) mean += w[u * m + b];
                    mean /= around.Length;
                    float step = Overrelax * (mean - w[v * m + b]);
                    w[v * m + b] += step;
                    change = MathF.Max(change, MathF.Abs(step));
                }
            }
            if (change < Settled) return;
        }
    }
}
