using Gloop.Engine.Core;
using Gloop.Engine.Rendering;

namespace Gloop.SlimeMixing;

/// <summary>Moves an item's sprite, and with it the sprites of its direct children, to another sorting layer.</summary>
internal static class ItemLayers
{
    public static void Set(SceneObject item, string layer, bool withChildren)
    {
        SetOwn(item, layer);
        if (!withChildren) return;
        foreach (var child in item.Children) SetOwn(child, layer);
    }

    private static void SetOwn(SceneObject obj, string layer) => obj.GetComponent<SpriteRenderer>()!.SortingLayerName = layer;
}
