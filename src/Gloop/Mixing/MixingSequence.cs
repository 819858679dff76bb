using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;
using Gloop.Run;

namespace Gloop.SlimeMixing;

/// <summary>The mixing tool whirls in the bowl while the layers melt into the chosen slime; then the next button shows.</summary>
public static class MixingSequence
{
    /// <summary>The bowl's ingredient layers sit at these child positions; the slimes must not.</summary>
    public const int FirstLayer = 2;
    public const int LastLayer = 10;

    internal static void Run(MixtureScene scene, SceneObject item)
    {
        var tweens = scene.Runtime.Tweens;
        scene.Sound?.Play_Whirl();
        var slime = scene.BowlChild(SlimeChoice.SlimeName(PlayState.Of(scene.Runtime).Slime));
        var sequence = tweens.Sequence(scene.SceneObject)
            .Insert(0f, tweens.ShakePosition(item, 0.1f, new Vector3(0.1f, 0f, 0f), vibrato: 1, randomness: 0.5f, snapping: false, fadeOut: false)
                .SetLoops(40, LoopType.Yoyo).SetEase(Ease.Linear))
            .Insert(0f, tweens.Fade(MixtureScene.SpriteOf(slime), 1f, 3f).SetEase(Ease.Linear));
        for (int i = FirstLayer; i <= LastLayer; i++)
            sequence.Insert(0f, tweens.Fade(MixtureScene.SpriteOf(scene.Bowl.GetChild(i)), 0f, 3f).SetEase(Ease.Linear));
        sequence.InsertCallback(4f, () =>
        {
            scene.Sound?.Play_StarParticle();
            scene.BtnNext.SetActive(true);
            item.SetActive(false);
            StateTrace.Done(scene.Runtime);
        });
    }
}
