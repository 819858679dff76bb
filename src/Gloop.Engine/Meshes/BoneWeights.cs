using System.Numerics;

namespace Gloop.Engine.Meshes;

/// <summary>
/// How strongly each vertex follows each bone: up to four bones a vertex, weights summing to 1,
/// stored four slots a vertex (an unused slot has weight 0).
/// </summary>
public sealed class BoneWeights
{
    public const int MaxInfluences = 4;

    /// <summary>
    /// The fifth-strongest bone's pull is taken off the four kept ones, so a bone's weight reaches zero
    /// just where it drops out of a vertex's four and the weights change smoothly across the mesh.
    /// A sliver of it stays so that a vertex equally near five bones still follows four of them.
    /// </summary>
    private const float DropOutShare = 0.999f;

    private BoneWeights(int[] bones, float[] weights)
    {
        Bones = bones;
        Weights = weights;
    }

    /// <summary>Bone indices, four a vertex.</summary>
    public int[] Bones { get; }

    /// <summary>Weights, four a vertex, matching <see cref="Bones"/>.</summary>
    public float[] Weights { get; }

    /// <summary>
    /// Weights by inverse distance: a bone pulls a vertex in proportion to 1 / distance^falloff, so a
    /// larger falloff keeps each bone's pull closer to it. Distances below <paramref name="nearest"/>
    /// count as that, so a vertex on a bone does not take all of its weight from one point. A vertex
    /// outside the bones' hull takes the weights of the nearest point of the hull (see <see cref="BoneHull"/>).
    /// </summary>
    public static BoneWeights Compute(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Vector2> bones, float falloff, float nearest)
    {
        if (bones.Length == 0) throw new ArgumentException("weights need at least one bone");
        var boneSlots = new int[vertices.Length * MaxInfluences];
        var weightSlots = new float[vertices.Length * MaxInfluences];
        Span<float> pull = bones.Length <= 64 ? stackalloc float[bones.Length] : new float[bones.Length];
        Span<int> strongest = stackalloc int[MaxInfluences + 1];
        var hull = new BoneHull(bones);
        for (int v = 0; v < vertices.Length; v++)
        {
            var at = hull.Clamp(vertices[v]);
            for (int b = 0; b < bones.Length; b++)
                pull[b] = MathF.Pow(MathF.Max(Vector2.Distance(at, bones[b]), nearest), -falloff);
            int kept = Strongest(pull, strongest);
            float dropped = kept > MaxInfluences ? pull[strongest[MaxInfluences]] * DropOutShare : 0f;
            kept = Math.Min(kept, MaxInfluences);
            float sum = 0f;
            for (int k = 0; k < kept; k++) sum += pull[strongest[k]] - dropped;
            for (int k = 0; k < kept; k++)
            {
                boneSlots[v * MaxInfluences + k] = strongest[k];
                weightSlots[v * MaxInfluences + k] = (pull[strongest[k]] - dropped) / sum;
            }
        }
        return new BoneWeights(boneSlots, weightSlots);
    }

    /// <summary>The indices of the strongest pulls, strongest first, as many as fit; returns how many.</summary>
    private static int Strongest(ReadOnlySpan<float> pull, Span<int> into)
    {
        int count = 0;
        for (int b = 0; b < pull.Length; b++)
        {
            int at = count < into.Length ? count++ : into.Length;
            while (at > 0 && pull[into[at - 1]] < pull[b])
            {
                if (at < into.Length) into[at] = into[at - 1];
                at--;
            }
            if (at < into.Length) into[at] = b;
        }
        return count;
    }
}
