using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;

namespace Gloop.Decor;

/// <summary>A soft, endless squash and stretch that keeps a character looking alive while nothing else moves.</summary>
public sealed class IdleBounce : Behaviour
{
    public float squash = 0.05f;
    public float period = 1f;

    public override void Start()
    {
        var rest = SceneObject.LocalScale;
        var squashed = rest * new Vector3(1f + squash, 1f - squash, 1f);
        Runtime.Tweens.Scale(SceneObject, squashed, period * 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
