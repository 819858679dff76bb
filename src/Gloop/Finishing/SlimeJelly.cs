using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Meshes;
using Gloop.Engine.Tweening;

namespace Gloop.Finishing;

/// <summary>
/// The jelly of the slime in the hand: a stretched part arriving home overshoots the way it came and
/// swings to rest, more after a longer stretch, and a quick tap dents the slime a little, inwards,
/// before it springs back. Both sway the mesh over its bones; the bones stay where the game puts them.
/// </summary>
public static class SlimeJelly
{
    /// <summary>The overshoot past home as a share of the way the part came, and its largest size in world units.</summary>
    public const float OvershootShare = 0.15f;
    public const float MostOvershoot = 0.6f;

    /// <summary>How deep a tap dents the slime, world units.</summary>
    public const float DentDepth = 0.16f;

    /// <summary>Once the slide home ends, the part's slime swings on past home by a share of the way it came.</summary>
    public static void AfterSlide(Tween slide, SpriteMesh mesh, SceneObject bone, Vector2 from, Vector2 home)
    {
        var way = home - from;
        float distance = way.Length();
        if (distance < 1e-3f) return;
        var reach = way / distance * MathF.Min(distance * OvershootShare, MostOvershoot);
        slide.OnComplete(() => Kick(mesh, bone, reach));
    }

    /// <summary>A tap that did not move: the slime under it gives a little towards the slime's middle (a tap on the middle, downwards).</summary>
    public static void Dent(SpriteMesh mesh, SceneObject bone, Vector2 middle)
    {
        var at = new Vector2(bone.Position.X, bone.Position.Y);
        var inwards = middle - at;
        inwards = inwards.LengthSquared() > 1e-4f ? Vector2.Normalize(inwards) : -Vector2.UnitY;
        Kick(mesh, bone, inwards * DentDepth);
    }

    /// <summary>A finger has the part again: its slime stops swaying at once.</summary>
    public static void Calm(SpriteMesh mesh, SceneObject bone)
    {
        int index = mesh.Bones.IndexOf(bone);
        if (index >= 0) mesh.Jiggle?.Calm(index);
    }

    private static void Kick(SpriteMesh mesh, SceneObject bone, Vector2 reach)
    {
        int index = mesh.Bones.IndexOf(bone);
        if (index < 0 || mesh.Jiggle is not { } jiggle) return;
        jiggle.Kick(index, reach / MeshJiggle.FirstSwingPerSpeed);
    }
}
