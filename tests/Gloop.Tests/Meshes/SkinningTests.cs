/*
 * Moves, turns and scales the bones of a MeshRig and checks where SpriteMesh then puts its
 * vertices. No test asks for an update: it changes a transform, and the next read of Vertices
 * gives the new shape, to be compared with the Rest copy the rig took when it was built. The last
 * tests cover a mesh without bones, a sprite replaced or given late, and the memory used by
 * repeated skinning.
 */
using System.Numerics;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;
using Gloop.Tests.Harness;

namespace Gloop.Tests.Meshes;

/// <summary>
/// xUnit does not run tests of one collection side by side, so tests that share this name do not
/// overlap.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public class SkinningTests
{
    [Fact]
    public void Bones_at_rest_give_the_rest_mesh_exactly_also_after_a_bone_went_away_and_came_back()
    {
        // Turned and scaled, so the bones' bound transforms do not undo themselves exactly in floats.
        var rig = new MeshRig(MeshRig.SevenBones, meshPosition: new Vector3(0.3f, -0.7f, 0f), rootRotation: 30f);
        // With Matrix3x2 the left factor acts first: the mesh's own offset, then the root's scale
        // and turn. The 1.3 is the scale MeshRig gives a root that is turned.
        var placed = Matrix3x2.CreateTranslation(0.3f, -0.7f) * Matrix3x2.CreateScale(1.3f) * Matrix3x2.CreateRotation(MathF.PI / 6f);
        var geometry = rig.Mesh.Geometry!;
        for (int i = 0; i < rig.Rest.Length; i++)
            Assert.True(Vector2.Distance(Vector2.Transform(geometry.Positions[i], placed), rig.Rest[i]) < 1e-5f, $"vertex {i} is not where the sprite is");

        // The place is kept and put back as it was, since subtracting the offset again could round
        // differently and spoil the exact comparison below.
        var home = rig.Bone(2).LocalPosition;
        rig.Bone(2).LocalPosition = home + new Vector3(0.5f, 0.25f, 0f);
        Assert.NotEqual(rig.Rest, rig.Mesh.Vertices.ToArray());
        rig.Bone(2).LocalPosition = home;
        Assert.Equal(rig.Rest, rig.Mesh.Vertices.ToArray());
    }

    [Fact]
    public void Moving_one_bone_pulls_the_vertices_near_it_and_leaves_far_ones_in_place()
    {
        var rig = new MeshRig(MeshRig.SevenBones);
        var pull = new Vector2(-0.6f, 0.4f);
        rig.Bone(0).Position = new Vector3(MeshRig.SevenBones[0] + pull, 0f);

        var onBone = rig.Moved(rig.NearestVertex(MeshRig.SevenBones[0]));
        // The dot product over the squared length is the share of the pull the vertex followed: 1
        // is all of it, 0 is none or only sideways.
        Assert.True(Vector2.Dot(onBone, pull) / pull.LengthSquared() > 0.6f, $"the vertex on the bone moved only {onBone}");
        var halfway = rig.Moved(rig.NearestVertex(new Vector2(-0.9f, 0.4f)));
        Assert.InRange(halfway.Length(), 0.01f, onBone.Length() * 0.9f);
        foreach (var far in new[] { new Vector2(1.8f, -0.8f), new Vector2(2f, 1f), new Vector2(1f, 0f) })
            Assert.True(rig.Moved(rig.NearestVertex(far)).Length() < 1e-3f, $"the slime at {far} moved {rig.Moved(rig.NearestVertex(far))}");
    }

    [Fact]
    public void Bones_moved_together_carry_the_mesh_without_bending_it()
    {
        var rig = new MeshRig(MeshRig.SevenBones);
        rig.Root.LocalPosition = new Vector3(1f, 2f, 0f);
        rig.Root.LocalRotation = 90f;
        for (int i = 0; i < rig.Rest.Length; i++)
        {
            // A quarter turn takes (x, y) to (-y, x) and the root's move adds (1, 2), so the
            // corner (2, 1) ends at (0, 4).
            var expected = new Vector2(1f - rig.Rest[i].Y, 2f + rig.Rest[i].X);
            Assert.True(Vector2.Distance(expected, rig.Mesh.Vertices[i]) < 1e-5f, $"vertex {i}: {rig.Mesh.Vertices[i]} instead of {expected}");
        }
    }

    [Fact]
    public void A_bone_turned_in_place_turns_the_vertices_around_it()
    {
        var rig = new MeshRig(new[] { new Vector2(0f, 0f) });
        rig.Bone(0).LocalRotation = 90f;
        rig.Bone(0).LocalScale = new Vector3(2f, 2f, 1f);
        int corner = rig.NearestVertex(new Vector2(2f, 1f));
        // The only bone owns every vertex, so the corner (2, 1) is scaled to (4, 2) and then
        // turned to (-2, 4).
        Assert.True(Vector2.Distance(new Vector2(-2f, 4f), rig.Mesh.Vertices[corner]) < 1e-5f);
    }

    [Fact]
    public void A_mesh_without_bones_follows_its_own_object()
    {
        var rig = new MeshRig(Array.Empty<Vector2>());
        rig.Mesh.SceneObject.LocalPosition = new Vector3(0.5f, 0f, 0f);
        Assert.Equal(rig.Rest[7] + new Vector2(0.5f, 0f), rig.Mesh.Vertices[7]);
    }

    [Fact]
    public void A_replaced_sprite_keeps_the_mesh_its_weights_and_the_current_bend()
    {
        var rig = new MeshRig(MeshRig.SevenBones);
        rig.Bone(1).LocalPosition += new Vector3(0.4f, 0.4f, 0f);
        var geometry = rig.Mesh.Geometry;
        var weights = rig.Mesh.Weights;
        var bent = rig.Mesh.Vertices.ToArray();
        var texCoords = rig.Mesh.TexCoords.ToArray();

        // The new sprite has other proportions, so geometry or texture coordinates made afresh
        // from it would show up in the comparisons below.
        rig.Mesh.Sprite = new Sprite("test/other_shape.svg", 300, 300);

        Assert.Same(geometry, rig.Mesh.Geometry);
        Assert.Same(weights, rig.Mesh.Weights);
        Assert.Equal(bent, rig.Mesh.Vertices.ToArray());
        Assert.Equal(texCoords, rig.Mesh.TexCoords.ToArray());
        Assert.Equal("test/other_shape.svg", rig.Mesh.Sprite.ArtPath);
    }

    [Fact]
    public void Without_a_sprite_there_is_no_mesh_until_one_is_given()
    {
        var mesh = new Gloop.Engine.Core.SceneObject("Slime").AddComponent<SpriteMesh>();
        Assert.False(mesh.Build());
        Assert.True(mesh.Vertices.IsEmpty);
        mesh.Sprite = new Sprite("test/slime.svg", 100, 100);
        // Reading Vertices builds the mesh that was missing, without a second call to Build. The
        // rig's density is not used here; the component's default of 12 gives a square sprite 13 x
        // 13 vertices.
        Assert.Equal((12 + 1) * (12 + 1), mesh.Vertices.Length);
    }

    [Fact]
    public void Skinning_a_moving_mesh_allocates_nothing_after_warm_up()
    {
        var rig = new MeshRig(MeshRig.SevenBones, gridDensity: 24);
        void Frame(int i)
        {
            // One bone and the root both move in each frame, so the mesh is never read twice in
            // the same pose.
            rig.Bone(i % 7).LocalPosition += new Vector3(0.001f, -0.001f, 0f);
            rig.Root.LocalRotation = i * 0.1f;
            _ = rig.Mesh.Vertices;
        }
        Assert.Equal(0, ThreadAllocations.Steady(() =>
        {
            for (int i = 0; i < 500; i++) Frame(i);
        }));
    }
}
