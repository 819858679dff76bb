using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;

namespace Gloop.SlimeMixing;

/// <summary>The baking powder loses its lid, is shaken over the bowl in eight puffs and brings out the bottles.</summary>
public static class BakingPowderSequence
{
    public const int Shakes = 8;

    internal static void Run(MixtureScene scene, GameObject item)
    {
        var tweens = scene.Runtime.Tweens;
        var puff = scene.BowlChild("BackingPowder_particle");
        ItemLayers.Set(item, MixtureScene.PouredPowderLayer, withChildren: true);
        tweens.LocalRotateZ(item, 8.099f, 0.3f);
        scene.Sound?.Play_CoverOpen();
        var cover = item.Find("cover")!;
        tweens.LocalMove(cover, new Vector3(-1.125f, 0.242f, 0f), 0.5f).SetEase(Ease.Linear).OnComplete(() => cover.SetActive(false));
        tweens.LocalRotateZ(item, -7.558001f, 0.5f).SetLoops(Shakes, LoopType.Restart).SetDelay(1f).OnStepComplete(Puff).OnComplete(Vanish);
        tweens.Scale(scene.BowlChild("BackingPowder_Layer"), 1f, 4f).SetEase(Ease.Linear).SetDelay(2f);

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

        void Vanish() => tweens.Scale(item, 0f, 0.5f).SetEase(Ease.InBack).SetDelay(0.5f).OnComplete(BringBottles);

        void BringBottles()
        {
            item.Parent!.SetActive(false);
            item.SetActive(false);
            scene.Sound?.Play_StarParticle();
            scene.Bottels.SetActive(true);
            scene.ShowBottels();
        }
    }
}
