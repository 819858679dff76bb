/*
 * Checks the geometry that dragging and touch rest on: world and local positions under a parent,
 * child lookup, the box around a rotated rectangle, and which colliders lie under a point. The
 * first three work on bare objects and values. The point query needs a GameHarness, because it
 * searches the objects added to a runtime.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Tests.Harness;
using Xunit;

namespace Gloop.Tests.Engine;

public class TransformAndQueryTests
{
    [Fact]
    public void World_position_follows_parent_translation_rotation_and_scale_both_ways()
    {
        var parent = new SceneObject("p") { LocalPosition = new Vector3(2, 1, 0), LocalRotation = 90f, LocalScale = new Vector3(2, 2, 1) };
        var child = new SceneObject("c") { LocalPosition = new Vector3(1, 0, 0) };
        child.SetParent(parent);
        // Scale, then rotate, then translate: (1, 0) doubles to (2, 0), a quarter turn makes it
        // (0, 2), and adding (2, 1) gives (2, 3).
        AssertNear(new Vector3(2, 3, 0), child.Position);
        child.Position = new Vector3(0, 1, 0);
        AssertNear(new Vector3(0, 1, 0), child.Position);
        // The same steps undone: (0, 1) - (2, 1) = (-2, 0), turned back to (0, 2), halved to (0,
        // 1).
        AssertNear(new Vector3(0, 1f, 0), child.LocalPosition);
    }

    [Fact]
    public void Children_are_found_by_name_inactive_ones_too_and_by_index()
    {
        var parent = new SceneObject("p");
        var hidden = new SceneObject("Slime (2)");
        hidden.SetActive(false);
        new SceneObject("Slime (1)").SetParent(parent);
        hidden.SetParent(parent);
        Assert.Same(hidden, parent.Find("Slime (2)"));
        Assert.Same(hidden, parent.GetChild(1));
        // Names are matched with case, so a lower-case "s" finds nothing.
        Assert.Null(parent.Find("slime (2)"));
    }

    /// <summary>
    /// The width is 2·|cos| + 1·|sin| and the height swaps the two factors. At 45 degrees both are
    /// 3 · 0.7071 = 2.1213.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 1f)]
    [InlineData(90f, 1f, 2f)]
    [InlineData(45f, 2.1213f, 2.1213f)]
    public void Bounds_are_the_axis_aligned_box_of_the_rotated_rectangle(float degrees, float width, float height)
    {
        var b = Bounds2.OfRotatedRect(Vector2.Zero, new Vector2(2, 1), degrees);
        Assert.InRange(b.Size.X, width - 0.01f, width + 0.01f);
        Assert.InRange(b.Size.Y, height - 0.01f, height + 0.01f);
        // The upper corner belongs to the box.
        Assert.True(b.Contains(b.Max));
    }

    [Fact]
    public void A_point_query_returns_the_front_most_collider_first_and_skips_hidden_ones()
    {
        using var game = new GameHarness();
        // The renderer supplies the layer and order that the query sorts by, the collider the area
        // it tests. Every box covers -1 to 1 on both axes, so they all lie under the same point.
        SceneObject Box(string name, string layer, int order, bool active = true)
        {
            var o = new SceneObject(name);
            o.AddComponent(new SpriteRenderer { SortingLayerName = layer, SortingOrder = order });
            o.AddComponent(new BoxCollider2D { Size = new Vector2(2, 2) });
            o.SetActive(active);
            game.Runtime.Add(o);
            return o;
        }
        Box("back", "Default", 5);
        // Order 0 on this layer still beats order 9 on Default: the layer is compared first, and
        // the order only decides within a layer.
        Box("front", "Draging", 0);
        Box("middle", "Default", 9);
        // Would come first by layer and order, so its absence from the result shows that inactive
        // objects are left out.
        Box("hidden", "Draging", 99, active: false);
        var hits = new List<BoxCollider2D>();
        PointQuery.All(game.Runtime, new Vector2(0.5f, 0.5f), hits);
        Assert.Equal(new[] { "front", "middle", "back" }, hits.Select(h => h.SceneObject.Name));
        Assert.Null(PointQuery.FrontMost(game.Runtime, new Vector2(3f, 0f)));
    }

    /// <summary>
    /// Allows a small distance, since turning by 90 degrees in floats doesn't give exact zeros.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
