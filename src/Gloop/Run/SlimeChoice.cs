using Gloop.Engine.Core;

namespace Gloop.Run;

/// <summary>The children the screens name after the chosen slime n and mould k: the contract with the scene files.</summary>
internal static class SlimeChoice
{
    public static string SlimeName(int n) => $"Slime ({n})";

    public static string UnmixedName(int n) => $"Before_Slime ({n})";

    public static string MouldName(int k) => $"Shape ({k})";

    public static string FillingName(int n) => $"SlimeShape ({n})";

    public static string StreamName(int n) => $"Slime{n}_Particle";

    /// <summary>The direct child of that name; its absence is a fault of the scene file, named plainly.</summary>
    public static SceneObject Child(SceneObject parent, string name) =>
        parent.Find(name) ?? throw new InvalidOperationException($"'{parent.PathName}' has no child named '{name}'");
}
