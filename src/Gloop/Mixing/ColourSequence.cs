using Gloop.Engine.Core;
using Gloop.Engine.Tweening;

namespace Gloop.SlimeMixing;

/// <summary>A bottle tips its colour into the bowl, shrinks away with the others and calls the water.</summary>
internal static class ColourSequence
{
    /// <summary>Each bottle's stream and colour layer in the bowl, by the bottle's name.</summary>
    private static readonly Dictionary<string, (int Bottle, string Particle, string Layer)> BowlParts =
        Enumerable.Range(1, 5).ToDictionary(k => $"1 ({k})", k => (k, $"Bottel{k}_particle", $"Bottle_layer ({k})"));

    public static void Run(MixtureScene scene, GameObject item)
    {
        var tweens = scene.Runtime.Tweens;
        tweens.LocalRotateZ(item, 81.717f, 0.3f).OnComplete(Pour);

        void Pour()
        {
            tweens.Scale(item, 0f, 0.5f).SetEase(Ease.InBack).SetDelay(2f).OnComplete(CallWater);
            ItemLayers.Set(item, MixtureScene.Info(item).DefaultLayer, withChildren: false);
            scene.Sound?.Play_MilkPoring();
            if (!BowlParts.TryGetValue(item.Name, out var parts)) return;
            Shell.PlayState.Of(scene.Runtime).PouredColour = parts.Bottle;
            scene.BowlChild(parts.Particle).SetActive(true);
            tweens.Scale(scene.BowlChild(parts.Layer), 1f, 2f).SetEase(Ease.Linear).SetDelay(1.3f);
        }

        void CallWater()
        {
            scene.PutBottlesAway();
            if (!scene.ClaimWaterArrival()) return;
            tweens.LocalMove(scene.Water, MixtureSpots.WaterArrival, 0.5f).SetEase(Ease.OutBack).OnComplete(WaterArrived);
        }

        void WaterArrived()
        {
            scene.Pointer.ShowAt(MixtureSpots.HandAtWater);
            var water = MixtureScene.Info(scene.Water);
            water.DefaultPos = scene.Water.LocalPosition;
            water.IsTouchAble = true;
        }
    }
}
