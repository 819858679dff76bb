using Gloop.Engine.Core;
using Gloop.Engine.Tweening;

namespace Gloop.SlimeMixing;

/// <summary>The water pours into the bowl, vanishes and lets the milk slide in.</summary>
internal static class WaterSequence
{
    public static void Run(MixtureScene scene, GameObject item)
    {
        var tweens = scene.Runtime.Tweens;
        tweens.LocalRotateZ(item, 0f, 0.3f).OnComplete(Pour);

        void Pour()
        {
            scene.Sound?.Play_MilkPoring();
            scene.BowlChild("water_particle").SetActive(true);
            tweens.Fade(MixtureScene.SpriteOf(item.Find("water")!), 0f, 2f).SetEase(Ease.Linear).OnComplete(Vanish);
            tweens.Fade(MixtureScene.SpriteOf(scene.BowlChild("Water_Layer")), 1f, 2f).SetEase(Ease.Linear).SetDelay(2f);
            scene.selectedItem = null;
        }

        void Vanish() => tweens.Scale(item, 0f, 0.5f).SetEase(Ease.InBack).OnComplete(CallMilk);

        void CallMilk()
        {
            MixtureScene.Info(scene.Milk).IsTouchAble = true;
            tweens.LocalMove(scene.Milk.Parent!, MixtureSpots.MilkArrival, 0.5f).SetEase(Ease.OutBack);
            item.SetActive(false);
        }
    }
}
