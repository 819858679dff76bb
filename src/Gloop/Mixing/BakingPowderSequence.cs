using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;

namespace Gloop.SlimeMixing;

/// <summary>The baking powder loses its lid, is shaken over the bowl in eight puffs and brings out the bottles.</summary>
public static class BakingPowderSequence
{
    public const int Shakes = 8;

    internal static void Run(MixtureScene scene, SceneObject item)
    {
        var tweens = scene.Runtime.Tweens;
        var puff = scene.BowlChild("BackingPowder_particle");
        var cover = item.Find("cover")!;
        ItemLayers.Set(item, MixtureScene.PouredPowderLayer, withChildren: true);
        scene.Sound?.Play_CoverOpen();
        tweens.Sequence(scene.SceneObject)
            .Insert(0f, tweens.LocalRotateZ(item, 8.099f, 0.3f))
            .Insert(0f, tweens.LocalMove(cover, new Vector3(-1.125f, 0.242f, 0f), 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => cover.SetActive(false))
            // Each shake starts again from the tilt the first turn left.
            .Insert(1f, tweens.LocalRotateZ(item, -7.558001f, 0.5f).SetLoops(Shakes, LoopType.Restart).OnStepComplete(Puff))
            .Insert(2f, tweens.Scale(scene.BowlChild("BackingPowder_Layer"), 1f, 4f).SetEase(Ease.Linear))
            .Insert(5.5f, tweens.Scale(item, 0f, 0.5f).SetEase(Ease.InBack))
            .InsertCallback(6f, () =>
            {
                item.Parent!.SetActive(false);
                item.SetActive(false);
                scene.Sound?.Play_StarParticle();
                scene.Bottels.SetActive(true);
                scene.ShowBottels();
            });

        void Puff()
        {
            puff.SetActive(true);
            scene.Sound?.Play_SaltDroping();
            // The copies belong to the scene, not to the bowl, and leave with the scene.
            var runtime = scene.Runtime;
            var copy = runtime.Instantiate(puff, runtime.SceneRoot);
            copy.Position = puff.Position;
            copy.LocalRotation = puff.Rotation;
            copy.LocalScale = puff.LossyScale;
        }
    }
}
