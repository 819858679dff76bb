using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;

namespace Gloop.SlimeMixing;

/// <summary>The borax empties into the bowl, vanishes and brings in the baking powder.</summary>
internal static class BoraxSequence
{
    public static void Run(MixtureScene scene, GameObject item)
    {
        var tweens = scene.Runtime.Tweens;
        ItemLayers.Set(item, MixtureScene.PouredPowderLayer, withChildren: true);
        scene.BowlChild("Floor_Particle").SetActive(true);
        scene.Sound?.Play_Floor();
        tweens.Scale(item.Find("powder")!, Vector3.Zero, 2f).SetEase(Ease.Linear);
        tweens.Scale(scene.BowlChild("broax_layer"), Vector3.One, 2.5f).SetEase(Ease.Linear).SetDelay(0.7f).OnComplete(Vanish);

        void Vanish() => tweens.Scale(item, 0f, 0.5f).SetEase(Ease.InBack).OnComplete(CallBakingPowder);

        void CallBakingPowder()
        {
            tweens.LocalMove(scene.Backing_Powder.Parent!, MixtureSpots.BakingPowderArrival, 0.5f).SetEase(Ease.OutBack).OnComplete(Arrived);
            item.Parent!.SetActive(false);
            item.SetActive(false);
        }

        void Arrived()
        {
            scene.Sound?.Play_StarParticle();
            scene.Pointer.ShowAt(MixtureSpots.HandAtBakingPowder);
            MixtureScene.Info(scene.Backing_Powder).IsTouchAble = true;
        }
    }
}
