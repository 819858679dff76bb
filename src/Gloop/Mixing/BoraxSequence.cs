/*
 * Plays the borax's pour on one timeline that MixtureScene starts when the dropped item has glided
 * to its spot. Each step sits at an absolute second, so steps overlap whatever their order in the
 * chain. The last callback makes the baking powder touchable, which passes the turn on.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Gloop.Run;

namespace Gloop.SlimeMixing;

/// <summary>The borax empties into the bowl, vanishes and brings in the baking powder.</summary>
internal static class BoraxSequence
{
    public static void Run(MixtureScene scene, SceneObject item)
    {
        var tweens = scene.Runtime.Tweens;
        var next = scene.Backing_Powder;
        ItemLayers.Set(item, MixtureScene.PouredPowderLayer, withChildren: true);
        scene.BowlChild("Floor_Particle").SetActive(true);
        scene.Sound?.Play_Floor();
        tweens.Sequence(scene.SceneObject)
            .Insert(0f, tweens.Scale(item.Find("powder")!, Vector3.Zero, 2f).SetEase(Ease.Linear))
            .Insert(0.7f, tweens.Scale(scene.BowlChild("broax_layer"), Vector3.One, 2.5f).SetEase(Ease.Linear))
            .Insert(3.2f, tweens.Scale(item, 0f, 0.5f).SetEase(Ease.InBack))
            .Insert(3.7f, tweens.LocalMove(next.Parent!, MixtureSpots.BakingPowderArrival, 0.5f).SetEase(Ease.OutBack))
            .InsertCallback(3.7f, () =>
            {
                item.Parent!.SetActive(false);
                item.SetActive(false);
            })
            .InsertCallback(4.2f, () =>
            {
                scene.Sound?.Play_StarParticle();
                scene.Pointer.ShowAt(MixtureSpots.HandAtBakingPowder);
                // Set only at 4.2, when the half-second slide begun at 3.7 is over, so the powder
                // can't be picked up mid-slide.
                MixtureScene.Info(next).IsTouchAble = true;
                StateTrace.Ready(next);
            });
    }
}
