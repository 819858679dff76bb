using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Gloop.Shell;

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

    /// <param name="tipped">Starts what the slime does where it lands, as the bowl finishes tipping.</param>
    /// <param name="vanished">Runs when the empty bowl has shrunk to nothing.</param>
    public static void Run(TweenManager tweens, GameObject bowl, GameObject slime, Vector3 spot, Action tipped, Action vanished)
    {
        // Never touchable again: the bowl's part is done.
        bowl.GetComponent<DefaultInfo>()!.IsTouchAble = false;
        tweens.LocalMove(bowl, spot, GlideSeconds).SetEase(Ease.Linear).OnComplete(() =>
            tweens.LocalRotateZ(bowl, TipAngle, TipSeconds).SetEase(Ease.Linear).OnComplete(() =>
            {
                tweens.Scale(slime, 0f, DrainSeconds).SetEase(Ease.Linear).OnComplete(() =>
                    tweens.Scale(bowl, 0f, VanishSeconds).SetEase(Ease.InBack).OnComplete(vanished));
                tipped();
            }));
    }
}
