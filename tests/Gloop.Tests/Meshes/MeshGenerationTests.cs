/*
 * Checks the grid meshes MeshGenerator makes and the bone weights a SpriteMesh carries. The first
 * half generates meshes from a size, a density and an area, and compares them with counts and
 * formulas worked out by hand or with the area's own Touches answer. The weight tests build a
 * whole mesh through MeshRig and read it through PerBone, which turns a vertex's slots into one
 * weight per bone. Covered and InTriangle find out on their own whether a point lies on the mesh.
 */
using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Tests.Meshes;

public class MeshGenerationTests
{
    private static readonly Vector2 Size = new(4f, 2f);

    /// <summary>
    /// Density counts the cells across the 4 unit width, and the rows follow from the height: 12 *
    /// 2 / 4 = 6. Density 1 would give half a row, and one whole row is still expected.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 2)]
    [InlineData(12, 12, 6)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 3, 2)] // 1.5 rows round to 2
    public void A_rectangle_grid_has_a_vertex_at_every_grid_corner_and_two_triangles_a_cell(int density, int columns, int rows)
    {
        var mesh = MeshGenerator.Generate(Size, density, RectangleArea.Instance);
        Assert.Equal((columns + 1) * (rows + 1), mesh.VertexCount);
        Assert.Equal(columns * rows * 2, mesh.TriangleCount);
        // The vertices start at the top left and end at the bottom right, with y pointing up.
        Assert.Equal(new Vector2(-2f, 1f), mesh.Positions[0]);
        Assert.Equal(new Vector2(2f, -1f), mesh.Positions[^1]);
    }

    [Fact]
    public void An_ellipse_drops_only_the_corner_cells_that_miss_it()
    {
        // On a 4 x 4 sprite with 8 cells a side, only the outermost cell of each corner misses the circle.
        var mesh = MeshGenerator.Generate(new Vector2(4f, 4f), 8, new EllipseArea(new Vector2(2f, 2f)));
        // A corner cell's inner corner is at (1.5, 1.5), 2.12 from the middle and so outside
        // radius 2, while the next cell reaches in to (1, 1.5), at 1.80. That leaves 64 - 4 cells,
        // and each dropped cell takes only its outermost vertex with it.
        Assert.Equal(60 * 2, mesh.TriangleCount);
        Assert.Equal(81 - 4, mesh.VertexCount);
    }

    public static IEnumerable<object[]> Areas()
    {
        yield return new object[] { "rectangle", RectangleArea.Instance };
        yield return new object[] { "ellipse", new EllipseArea(Size / 2f) };
        // A concave outline in the drawing's pixels (400 x 200 px for the 4 x 2 unit sprite).
        var outline = new Vector2[] { new(20, 10), new(380, 40), new(230, 100), new(390, 190), new(10, 170), new(120, 100) };
        // Drawing pixels count from the top left with y down, at 100 to the unit, so (20, 10)
        // becomes (-1.8, 0.9).
        yield return new object[] { "outline", PolygonArea.FromDrawingPixels(outline, 400, 200, 100) };
    }

    [Theory]
    [MemberData(nameof(Areas))]
    public void The_mesh_covers_its_whole_area_and_stays_inside_the_sprite(string name, IMeshArea area)
    {
        var mesh = MeshGenerator.Generate(Size, 10, area);
        Assert.All(mesh.Positions, p => Assert.True(MathF.Abs(p.X) <= 2f && MathF.Abs(p.Y) <= 1f, $"{name}: {p} lies outside the sprite"));
        // The steps do not divide the 0.4 unit cells evenly, so the probes fall at varying places
        // within them. Only area without mesh is an error; a cell kept because it touches the edge
        // may reach past it.
        for (float x = -1.99f; x < 2f; x += 0.037f)
            for (float y = -0.99f; y < 1f; y += 0.031f)
            {
                var p = new Vector2(x, y);
                if (Inside(area, p)) Assert.True(Covered(mesh, p), $"{name}: {p} is in the area but on no triangle");
            }
    }

    [Theory]
    [MemberData(nameof(Areas))]
    public void Texture_coordinates_map_the_rectangle_onto_the_whole_image(string name, IMeshArea area)
    {
        var mesh = MeshGenerator.Generate(Size, 10, area);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            // The image's v runs downwards, hence the minus: (-2, 1) maps to (0, 0) and (2, -1) to
            // (1, 1).
            var expected = new Vector2(p.X / Size.X + 0.5f, 0.5f - p.Y / Size.Y);
            Assert.True(Vector2.Distance(expected, mesh.TexCoords[i]) < 1e-6f, $"{name}: vertex {i}");
        }
    }

    [Fact]
    public void Cells_that_miss_an_outline_are_left_out()
    {
        var triangle = PolygonArea.FromDrawingPixels(new Vector2[] { new(0, 0), new(400, 0), new(0, 200) }, 400, 200, 100);
        var mesh = MeshGenerator.Generate(Size, 10, triangle);
        var full = MeshGenerator.Generate(Size, 10, RectangleArea.Instance);
        // The full grid is 10 x 5 cells, 100 triangles, so 50 to 75 are allowed. The outline is
        // half the rectangle, and cells on its slanted edge stay whole, which adds to that half.
        Assert.InRange(mesh.TriangleCount, full.TriangleCount / 2, full.TriangleCount * 3 / 4);
        Assert.False(Covered(mesh, new Vector2(1.9f, -0.9f)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(MeshGenerator.MaxGridDensity + 1)]
    public void A_grid_density_out_of_range_is_refused(int density) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshGenerator.Generate(Size, density, RectangleArea.Instance));

    [Fact]
    public void The_densest_grid_still_fits_sixteen_bit_indices() =>
        Assert.True(MeshGenerator.Generate(new Vector2(1f, 1f), MeshGenerator.MaxGridDensity, RectangleArea.Instance).VertexCount <= short.MaxValue);

    // ---- weights ----

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void Every_vertex_has_a_weight_for_every_bone_between_0_and_1_summing_to_one(int boneCount)
    {
        // With a single bone, the sum below can only hold if that bone has all of each vertex.
        var rig = new MeshRig(MeshRig.SevenBones[..boneCount]);
        var weights = rig.Mesh.Weights!;
        Assert.Equal(boneCount, weights.Influences);
        for (int v = 0; v < rig.Rest.Length; v++)
        {
            var w = PerBone(weights, v, boneCount);
            Assert.All(w, x => Assert.InRange(x, 0f, 1f));
            Assert.Equal(1f, w.Sum(), 1e-5f);
        }
    }

    [Fact]
    public void The_slime_under_a_bone_is_that_bone_s_alone_and_its_pull_fades_smoothly_between_bones()
    {
        var rig = new MeshRig(MeshRig.SevenBones);
        var triangles = rig.Mesh.Triangles;
        for (int b = 0; b < MeshRig.SevenBones.Length; b++)
        {
            // Find gives the triangle that holds the bone's place at rest, and .Value throws if
            // the bone lies off the mesh. All three corners must belong to the bone for the slime
            // in between to follow it alone.
            var under = MeshAnchor.Find(rig.Rest, triangles, MeshRig.SevenBones[b])!.Value;
            for (int k = 0; k < 3; k++)
                Assert.Equal(1f, PerBone(rig.Mesh.Weights!, triangles[3 * under.Triangle + k], MeshRig.SevenBones.Length)[b], 1e-5f);
        }
        // Neighbouring vertices never differ by more than half the way from one bone to the next.
        for (int t = 0; t < triangles.Length; t++)
        {
            // Pairs each corner with the next one in its triangle, the last wrapping round to the
            // first: t = 3, 4, 5 pairs with 4, 5, 3.
            int a = triangles[t], c = triangles[t % 3 == 2 ? t - 2 : t + 1];
            var wa = PerBone(rig.Mesh.Weights!, a, 7);
            var wc = PerBone(rig.Mesh.Weights!, c, 7);
            for (int b = 0; b < 7; b++) Assert.True(MathF.Abs(wa[b] - wc[b]) < 0.6f, $"bone {b} jumps by {wa[b] - wc[b]:0.00} between vertices {a} and {c}");
        }
    }

    [Fact]
    public void A_bone_s_pull_runs_along_the_shape_not_across_a_gap_to_a_part_it_is_not_joined_to()
    {
        // A U: two arms joined only at the bottom. A bone at the top of the left arm pulls the left arm's
        // slime more than the right arm's slime equally far away across the gap.
        var u = new List<Vector2> { new(0, 0), new(160, 0), new(160, 120), new(240, 120), new(240, 0), new(400, 0), new(400, 200), new(0, 200) };
        // In units the gap runs from x -0.4 to 0.4 and from the top down to y -0.2, so the arms
        // join only below that, where the third bone sits.
        var rig = new MeshRig(new[] { new Vector2(-1.4f, 0.6f), new Vector2(1.4f, 0.6f), new Vector2(0f, -0.6f) }, area: MeshArea.Outline, outline: u);
        var w = rig.Mesh.Weights!;
        float leftArm = PerBone(w, rig.NearestVertex(new Vector2(-0.7f, 0.6f)), 3)[0];
        float acrossGap = PerBone(w, rig.NearestVertex(new Vector2(0.7f, 0.6f)), 3)[0];
        Assert.True(leftArm > 0.5f && acrossGap < 0.2f, $"left arm {leftArm:0.00}, across the gap {acrossGap:0.00}");
    }

    private static float[] PerBone(BoneWeights weights, int vertex, int boneCount)
    {
        var result = new float[boneCount];
        int slots = weights.Influences;
        // Added rather than assigned, so a bone named in several slots of a vertex gets their sum,
        // and one named in none stays at 0.
        for (int k = 0; k < slots; k++) result[weights.Bones[vertex * slots + k]] += weights.Weights[vertex * slots + k];
        return result;
    }

    // ---- geometry helpers ----

    /// <summary>Whether the area holds the point, probed with a tiny cell around it.</summary>
    private static bool Inside(IMeshArea area, Vector2 p) => area.Touches(p - new Vector2(1e-4f), p + new Vector2(1e-4f));

    private static bool Covered(MeshGeometry mesh, Vector2 p)
    {
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            if (InTriangle(p, mesh.Positions[t[i]], mesh.Positions[t[i + 1]], mesh.Positions[t[i + 2]])) return true;
        return false;
    }

    /// <summary>
    /// Side is positive on one side of an edge and negative on the other, so a point is outside
    /// when the signs are mixed; this works for either winding. In (0, 0), (1, 0), (0, 1) the point
    /// (0.25, 0.25) gives 0.25, 0.5, 0.25 and is inside, while (1, 1) gives 1, -1, 1 and is not.
    /// The tolerance counts points on an edge as inside, so no seam between triangles reads as a
    /// hole.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool negative = d1 < -1e-6f || d2 < -1e-6f || d3 < -1e-6f, positive = d1 > 1e-6f || d2 > 1e-6f || d3 > 1e-6f;
        return !(negative && positive);
    }
}
