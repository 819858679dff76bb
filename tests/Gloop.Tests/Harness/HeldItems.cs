/*
 * Walks the scene tree depth first from the runtime's root, adding to one list that is passed down
 * the recursion. Each call builds a new list, so a test asks again after moving a finger.
 */
using Gloop.Engine.Core;
using Gloop.Finishing;
using Gloop.Run;

namespace Gloop.Tests.Harness;

/// <summary>What the fingers hold right now: each touch screen's item and each playing-screen bone, with the holding finger's id.</summary>
public static class HeldItems
{
    public static List<(SceneObject Item, int Finger)> In(Runtime runtime)
    {
        var held = new List<(SceneObject, int)>();
        Collect(runtime.SceneRoot, held);
        return held;
    }

    private static void Collect(SceneObject node, List<(SceneObject, int)> held)
    {
        // Returning here also skips the children, so nothing beneath a destroyed node is listed.
        if (node.IsDestroyed) return;
        foreach (var component in node.Components)
        {
            // The pattern matches only while selectedItem is not null, so an idle screen adds
            // nothing.
            if (component is TouchScreen { selectedItem: { } item } screen) held.Add((item, screen.HoldingFinger));
            if (component is PlayingScene playing)
                foreach (var bone in playing.BoneList)
                    if (bone.GetComponent<DefaultInfo>() is { fingerID: not DefaultInfo.NoFinger } info) held.Add((bone, info.fingerID));
        }
        foreach (var child in node.Children) Collect(child, held);
    }
}
