/*
 * Empties the water into the bowl on one timeline, then hands the turn to the milk. The item's own
 * water fades out from 0.3 to 2.3, and only then does the bowl's layer fade in, until 4.3, so that
 * fade is still running when the milk has arrived at 3.3.
 */
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Gloop.Run;

namespace Gloop.SlimeMixing;

/// <summary>The water pours into the bowl, vanishes and lets the milk slide in.</summary>
internal static class WaterSequence
{
    public static void Run(MixtureScene scene, SceneObject item)
    {
        var tweens = scene.Runtime.Tweens;
        tweens.Sequence(scene.SceneObject)
            .Insert(0f, tweens.LocalRotateZ(item, 0f, 0.3f))
            .InsertCallback(0.3f, () =>
            {
                scene.Sound?.Play_MilkPoring();
                scene.BowlChild("water_particle").SetActive(true);
                scene.selectedItem = null;
            })
            .Insert(0.3f, tweens.Fade(MixtureScene.SpriteOf(item.Find("water")!), 0f, 2f).SetEase(Ease.Linear))
            .Insert(2.3f, tweens.Fade(MixtureScene.SpriteOf(scene.BowlChild("Water_Layer")), 1f, 2f).SetEase(Ease.Linear))
            .Insert(2.3f, tweens.Scale(item, 0f, 0.5f).SetEase(Ease.InBack))
            .InsertCallback(2.8f, () =>
            {
                // The slide moves the milk's parent, so the local home remembered in Start stays
                // valid.
                MixtureScene.Info(scene.Milk).IsTouchAble = true;
                item.SetActive(false);
            })
            .Insert(2.8f, tweens.LocalMove(scene.Milk.Parent!, MixtureSpots.MilkArrival, 0.5f).SetEase(Ease.OutBack))
            .InsertCallback(3.3f, () => StateTrace.Ready(scene.Milk));
    }
}
