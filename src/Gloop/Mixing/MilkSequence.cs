using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;

namespace Gloop.SlimeMixing;

/// <summary>The milk loses its cap, pours in a pulsing stream, vanishes and brings in the mixing tool.</summary>
internal static class MilkSequence
{
    public static void Run(MixtureScene scene, GameObject item)
    {
        var tweens = scene.Runtime.Tweens;
        var cover = item.Find("cover")!;
        var stream = item.Find("liqude")!;
        tweens.LocalRotateZ(item, 0f, 0.3f).OnComplete(Open);

        void Open()
        {
            scene.Sound?.Play_CoverOpen();
            tweens.LocalMove(cover, new Vector3(2.23f, 0.32f, 0f), 0.5f).SetEase(Ease.Linear).OnComplete(StartPouring);
            // An even number of yoyo plays ends the stream at the scale it started from.
            tweens.Scale(stream, 1f, 0.1f).SetLoops(30, LoopType.Yoyo).SetDelay(0.5f).OnComplete(StopPouring);
            tweens.Fade(MixtureScene.SpriteOf(scene.BowlChild("Milk_Layer")), 1f, 4f).SetEase(Ease.Linear);
            scene.selectedItem = null;
        }

        void StartPouring()
        {
            scene.Sound?.Play_MilkPoring();
            stream.SetActive(true);
            cover.SetActive(false);
        }

        void StopPouring()
        {
            stream.SetActive(false);
            tweens.Scale(item, 0f, 0.5f).SetEase(Ease.InBack).SetDelay(0.5f).OnComplete(CallMachine);
        }

        void CallMachine()
        {
            item.Parent!.SetActive(false);
            item.SetActive(false);
            scene.Sound?.Play_StarParticle();
            tweens.LocalMove(scene.Machine, MixtureSpots.MachineArrival, 0.5f).SetEase(Ease.OutBack).OnComplete(Arrived);
        }

        void Arrived()
        {
            scene.Pointer.ShowAt(MixtureSpots.HandAtMachine);
            MixtureScene.Info(scene.Machine).IsTouchAble = true;
        }
    }
}
