using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Physics;

/// <summary>Point queries against the 2D box colliders of the running scenes.</summary>
public static class PointQuery
{
    /// <summary>
    /// Every active collider whose bounds hold the point, front-most first: the collider whose object
    /// draws on the higher sorting layer and order wins, then the one later in the tree.
    /// </summary>
    public static void All(Runtime runtime, Vector2 point, List<BoxCollider2D> results)
    {
        results.Clear();
        Collect(runtime.PersistentRoot, point, results);
        Collect(runtime.SceneRoot, point, results);
        if (results.Count > 1)
        {
            // Stable: equal keys keep tree order, and later in the tree is in front, so reverse first.
            results.Reverse();
            var keyed = results.Select((c, i) => (c, i)).OrderByDescending(x => FrontKey(x.c)).ThenBy(x => x.i).Select(x => x.c).ToList();
            results.Clear();
            results.AddRange(keyed);
        }
    }

    public static BoxCollider2D? FrontMost(Runtime runtime, Vector2 point)
    {
        var list = new List<BoxCollider2D>();
        All(runtime, point, list);
        return list.Count > 0 ? list[0] : null;
    }

    private static long FrontKey(BoxCollider2D c)
    {
        var r = c.SceneObject.GetComponent<SpriteRenderer>();
        return r == null ? long.MinValue : ((long)r.SortingLayerIndex << 32) + r.SortingOrder;
    }

    private static void Collect(SceneObject node, Vector2 point, List<BoxCollider2D> results)
    {
        if (!node.ActiveSelf || node.IsDestroyPending) return;
        foreach (var c in node.Components)
            if (c is BoxCollider2D { Enabled: true } box && box.Bounds.Contains(point)) results.Add(box);
        foreach (var child in node.Children) Collect(child, point, results);
    }
}
