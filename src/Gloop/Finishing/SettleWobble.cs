using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;

namespace Gloop.Finishing;

/// <summary>
/// The jelly quiver of a slime part arriving home: once its slide home is over it overshoots a little
/// the way it came and swings to rest, more after a long stretch, so the slime reads as soft rather
/// than as a rubber sheet snapping back.
/// </summary>
public static class SettleWobble
{
    public const float Seconds = 0.45f;

    /// <summary>The overshoot as a share of the way home, in the part's own units, and its largest size.</summary>
    public const float Share = 0.12f;
    public const float MaxReach = 0.12f;

    /// <summary>Starts the wobble when the slide ends; touching the part (which kills its tweens) stops both.</summary>
    public static void After(Runtime runtime, Tween slide, SceneObject part, Vector3 home)
    {
        var travel = home - part.LocalPosition;
        travel.Z = 0f;
        float distance = travel.Length();
        if (distance < 1e-3f) return;
        var strength = travel / distance * MathF.Min(distance * Share, MaxReach);
        slide.OnComplete(() => runtime.Tweens.LocalWobble(part, strength, Seconds));
    }
}
