using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;

namespace Gloop.Finishing;

/// <summary>Every hop on the finishing screens: one arc, 0.7 high, over a second.</summary>
internal static class Hop
{
    public const float Power = 0.7f;
    public const float Seconds = 1f;

    public static Tween To(TweenManager tweens, SceneObject target, Vector3 to) => tweens.LocalJump(target, to, Power, 1, Seconds);
}
