/*
 * Checks mesh anchors, which tie a point to a triangle by three weights so that it can be found
 * again after the mesh bends. AnchorAtRest and AnchorAt look a point up in the rest shape and in
 * the current world shape; RestPositionOf and PositionOf go the other way. The tests make round
 * trips through these pairs.
 */
using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Tests.Meshes;

public class MeshAnchorTests
{
    [Theory]
    [InlineData(0.3f, -0.2f)]
    [InlineData(-1.99f, 0.99f)] // in a corner cell
    [InlineData(0.25f, 0.25f)] // on a grid corner, shared by six triangles
    [InlineData(1f, 0.125f)] // on a cell edge
    public void A_point_found_on_the_mesh_gives_itself_back_at_rest_and_in_the_world(float x, float y)
    {
        // The mesh is shifted so that local and world places differ and a mix-up of the two would
        // show.
        var rig = new MeshRig(MeshRig.SevenBones, gridDensity: 16, meshPosition: new Vector3(0.5f, -1f, 0f));
        var local = new Vector2(x, y);
        var anchor = rig.Mesh.AnchorAtRest(local);
        Assert.NotNull(anchor);
        Assert.True(Vector2.Distance(local, rig.Mesh.RestPositionOf(anchor.Value)) < 1e-5f);
        Assert.True(Vector2.Distance(local + new Vector2(0.5f, -1f), rig.Mesh.PositionOf(anchor.Value)) < 1e-5f);
        Assert.InRange(anchor.Value.Weights.X + anchor.Value.Weights.Y + anchor.Value.Weights.Z, 0.9999f, 1.0001f);
    }

    [Fact]
    public void A_point_off_the_mesh_has_no_anchor()
    {
        // The 4 x 2 sprite reaches 2 across and 1 down from its centre, so 2.2 and -1.3 both fall
        // outside.
        var rig = new MeshRig(MeshRig.SevenBones);
        Assert.Null(rig.Mesh.AnchorAt(new Vector2(2.2f, 0f)));
        Assert.Null(rig.Mesh.AnchorAtRest(new Vector2(0f, -1.3f)));
    }

    [Fact]
    public void An_anchor_rides_its_triangle_when_the_bones_stretch_the_mesh()
    {
        var rig = new MeshRig(MeshRig.SevenBones);
        var nearBone = rig.Mesh.AnchorAt(new Vector2(1.6f, 0.7f))!.Value;
        var farAway = rig.Mesh.AnchorAt(new Vector2(-1.6f, -0.7f))!.Value;
        // Bone 1 goes from (1.8, 0.8) to (3.4, 2.2), a shift of (1.6, 1.4). A point at (1.6, 0.7)
        // would land on (3.2, 2.1) if it followed fully; other bones' shares explain the
        // tolerance.
        rig.Bone(1).Position = new Vector3(3.4f, 2.2f, 0f);

        var moved = rig.Mesh.PositionOf(nearBone);
        Assert.True(Vector2.Distance(moved, new Vector2(3.2f, 2.1f)) < 0.25f, $"the point by the pulled bone is at {moved}");
        Assert.True(Vector2.Distance(rig.Mesh.PositionOf(farAway), new Vector2(-1.6f, -0.7f)) < 1e-4f);
        var found = rig.Mesh.AnchorAt(moved)!.Value;
        Assert.True(Vector2.Distance(rig.Mesh.RestPositionOf(found), new Vector2(1.6f, 0.7f)) < 1e-4f);
    }
}
