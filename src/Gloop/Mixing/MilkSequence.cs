/*
 * Drives the milk's pour as one timeline of absolute seconds, started by MixtureScene after the
 * drop glide. The cap comes off first, the stream then runs while the bowl's milk layer fades in,
 * and the item shrinks once both are done. The mixing tool slides in last and becomes touchable,
 * which hands it the turn.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Gloop.Run;

namespace Gloop.SlimeMixing;

/// <summary>The milk loses its cap, pours in a pulsing stream, vanishes and brings in the mixing tool.</summary>
internal static class MilkSequence
{
    public static void Run(MixtureScene scene, SceneObject item)
    {
        var tweens = scene.Runtime.Tweens;
        var cover = item.Find("cover")!;
        var stream = item.Find("liqude")!;
        tweens.Sequence(scene.SceneObject)
            .Insert(0f, tweens.LocalRotateZ(item, 0f, 0.3f))
            .InsertCallback(0.3f, () =>
            {
                scene.Sound?.Play_CoverOpen();
                scene.selectedItem = null;
            })
            .Insert(0.3f, tweens.LocalMove(cover, new Vector3(2.23f, 0.32f, 0f), 0.5f).SetEase(Ease.Linear))
            // An even number of yoyo plays ends the stream at the scale it started from.
            .Insert(0.8f, tweens.Scale(stream, 1f, 0.1f).SetLoops(30, LoopType.Yoyo))
            .Insert(0.3f, tweens.Fade(MixtureScene.SpriteOf(scene.BowlChild("Milk_Layer")), 1f, 4f).SetEase(Ease.Linear))
            .InsertCallback(0.8f, () =>
            {
                // The cap's slide from 0.3 takes 0.5 seconds, so it is hidden here as it stops.
                // The stream's 30 plays of 0.1 seconds also start now and end at 3.8, when the
                // stream is hidden.
                scene.Sound?.Play_MilkPoring();
                stream.SetActive(true);
                cover.SetActive(false);
            })
            .InsertCallback(3.8f, () => stream.SetActive(false))
            .Insert(4.3f, tweens.Scale(item, 0f, 0.5f).SetEase(Ease.InBack))
            .InsertCallback(4.8f, () =>
            {
                item.Parent!.SetActive(false);
                item.SetActive(false);
                scene.Sound?.Play_StarParticle();
            })
            .Insert(4.8f, tweens.LocalMove(scene.Machine, MixtureSpots.MachineArrival, 0.5f).SetEase(Ease.OutBack))
            .InsertCallback(5.3f, () =>
            {
                scene.Pointer.ShowAt(MixtureSpots.HandAtMachine);
                // Without this flag Touch_Began passes the tool over.
                MixtureScene.Info(scene.Machine).IsTouchAble = true;
                StateTrace.Ready(scene.Machine);
            });
    }
}
