using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Gloop.Run;

namespace Gloop.SlimeMixing;

/// <summary>A bottle tips its colour into the bowl, shrinks away with the others and calls the water.</summary>
internal static class ColourSequence
{
    /// <summary>Each bottle's stream and colour layer in the bowl, by the bottle's name.</summary>
    private static readonly Dictionary<string, (int Bottle, string Particle, string Layer)> BowlParts =
        Enumerable.Range(1, 5).ToDictionary(k => $"1 ({k})", k => (k, $"Bottel{k}_particle", $"Bottle_layer ({k})"));

    public static void Run(MixtureScene scene, SceneObject item)
    {
        var tweens = scene.Runtime.Tweens;
        var sequence = tweens.Sequence(scene.SceneObject)
            .Insert(0f, tweens.LocalRotateZ(item, 81.717f, 0.3f))
            .InsertCallback(0.3f, () =>
            {
                ItemLayers.Set(item, MixtureScene.Info(item).DefaultLayer, withChildren: false);
                scene.Sound?.Play_MilkPoring();
            })
            .Insert(2.3f, tweens.Scale(item, 0f, 0.5f).SetEase(Ease.InBack))
            .InsertCallback(2.8f, () =>
            {
                scene.PutBottlesAway();
                // A second bottle poured before the first one's water came calls no second water.
                if (scene.ClaimWaterArrival()) CallWater(scene);
            });
        if (!BowlParts.TryGetValue(item.Name, out var parts)) return;
        sequence
            .InsertCallback(0.3f, () =>
            {
                PlayState.Of(scene.Runtime).PouredColour = parts.Bottle;
                scene.BowlChild(parts.Particle).SetActive(true);
            })
            .Insert(1.6f, tweens.Scale(scene.BowlChild(parts.Layer), 1f, 2f).SetEase(Ease.Linear));
    }

    private static void CallWater(MixtureScene scene)
    {
        var tweens = scene.Runtime.Tweens;
        tweens.Sequence(scene.SceneObject)
            .Append(tweens.LocalMove(scene.Water, MixtureSpots.WaterArrival, 0.5f).SetEase(Ease.OutBack))
            .AppendCallback(() =>
            {
                scene.Pointer.ShowAt(MixtureSpots.HandAtWater);
                var water = MixtureScene.Info(scene.Water);
                water.DefaultPos = scene.Water.LocalPosition;
                water.IsTouchAble = true;
                StateTrace.Ready(scene.Water);
            });
    }
}
