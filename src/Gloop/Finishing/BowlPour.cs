using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Gloop.Run;

namespace Gloop.Finishing;

/// <summary>
/// The bowl emptied into a machine or a mould: it glides to the pour spot and tips over; once tipped
/// its slime drains away and the empty bowl shrinks out of sight.
/// </summary>
internal static class BowlPour
{
    public const float GlideSeconds = 0.3f;
    public const float TipSeconds = 0.3f;
    public const float TipAngle = -39.789f;
    public const float DrainSeconds = 3f;
    public const float VanishSeconds = 0.5f;

    /// <summary>When the bowl has tipped over and its slime starts to land, from the start of the pour.</summary>
    public const float TippedAt = GlideSeconds + TipSeconds;

    /// <summary>When the empty bowl has shrunk to nothing.</summary>
    public const float VanishedAt = TippedAt + DrainSeconds + VanishSeconds;

    /// <returns>The pour, timed from the moment the bowl reached its target, for the screen to add what the slime does where it lands.</returns>
    public static Sequence Run(TweenManager tweens, SceneObject bowl, SceneObject slime, Vector3 spot)
    {
        // Never touchable again: the bowl's part is done.
        bowl.GetComponent<DefaultInfo>()!.IsTouchAble = false;
        StateTrace.Pouring(bowl);
        return tweens.Sequence(bowl)
            .Insert(0f, tweens.LocalMove(bowl, spot, GlideSeconds).SetEase(Ease.Linear))
            .Insert(GlideSeconds, tweens.LocalRotateZ(bowl, TipAngle, TipSeconds).SetEase(Ease.Linear))
            .Insert(TippedAt, tweens.Scale(slime, 0f, DrainSeconds).SetEase(Ease.Linear))
            .Insert(TippedAt + DrainSeconds, tweens.Scale(bowl, 0f, VanishSeconds).SetEase(Ease.InBack));
    }
}
