using Gloop.Engine.Core;
using Gloop.SlimeMixing;

namespace Gloop.Finishing;

/// <summary>The slime chosen on the bowl selection, and the children the finishing screens name after it.</summary>
internal static class SlimeChoice
{
    public const int Count = 4;

    /// <summary>
    /// The chosen bowl, 1 to 4. A screen opened without a choice (straight from the menu during
    /// development) shows the first slime rather than find no child.
    /// </summary>
    public static int Current => Math.Clamp(SelectionScene.selected_Bowl, 1, Count);

    public static string SlimeName(int n) => $"Slime ({n})";

    public static string StreamName(int n) => $"Slime{n}_Particle";

    /// <summary>The direct child of that name; its absence is a fault of the scene file, named plainly.</summary>
    public static GameObject Child(GameObject parent, string name) =>
        parent.Find(name) ?? throw new InvalidOperationException($"'{parent.PathName}' has no child named '{name}'");
}
