using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;

namespace Gloop.Tests.Meshes;

/// <summary>
/// A 4 x 2 unit sprite mesh under a root object, with bones (children of the root) at the given
/// places. Nothing runs: the mesh is built straight away, as Awake would build it.
/// </summary>
public sealed class MeshRig
{
    public MeshRig(Vector2[] bonePlaces, int gridDensity = 16, MeshArea area = MeshArea.Rectangle, List<Vector2>? outline = null, Vector3? meshPosition = null, float rootRotation = 0f)
    {
        Root = new SceneObject("Root") { LocalRotation = rootRotation, LocalScale = new Vector3(rootRotation == 0f ? 1f : 1.3f) };
        var holder = new SceneObject("Slime") { LocalPosition = meshPosition ?? Vector3.Zero };
        holder.SetParent(Root);
        Mesh = holder.AddComponent<SpriteMesh>();
        Mesh.Sprite = new Sprite("test/slime.svg", 400, 200);
        Mesh.GridDensity = gridDensity;
        if (outline != null) Mesh.Outline = outline;
        Mesh.Area = area;
        for (int i = 0; i < bonePlaces.Length; i++)
        {
            var bone = new SceneObject("Bone" + (i + 1)) { LocalPosition = new Vector3(bonePlaces[i], 0f) };
            bone.SetParent(Root);
            Mesh.Bones.Add(bone);
        }
        Assert.True(Mesh.Build());
        Rest = Mesh.Vertices.ToArray();
    }

    /// <summary>Bones at the four corners, the middles of the long sides and the centre.</summary>
    public static readonly Vector2[] SevenBones =
    {
        new(-1.8f, 0.8f), new(1.8f, 0.8f), new(-1.8f, -0.8f), new(1.8f, -0.8f), new(0f, 0.8f), new(0f, -0.8f), new(0f, 0f),
    };

    public SceneObject Root { get; }
    public SpriteMesh Mesh { get; }
    public Vector2[] Rest { get; }

    public SceneObject Bone(int index) => Mesh.Bones[index];

    /// <summary>The vertex nearest to a world point at rest.</summary>
    public int NearestVertex(Vector2 world)
    {
        int best = 0;
        for (int i = 1; i < Rest.Length; i++)
            if (Vector2.Distance(Rest[i], world) < Vector2.Distance(Rest[best], world)) best = i;
        return best;
    }

    public Vector2 Moved(int vertex) => Mesh.Vertices[vertex] - Rest[vertex];
}
