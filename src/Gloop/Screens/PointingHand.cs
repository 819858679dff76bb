using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Tweening;

namespace Gloop.Screens;

/// <summary>The pulsing hand that shows the player which item to take next and where to drop it, on every screen that has one.</summary>
internal sealed class PointingHand
{
    private readonly TweenManager _tweens;
    private readonly SceneObject _hand;

    public PointingHand(TweenManager tweens, SceneObject hand)
    {
        _tweens = tweens;
        _hand = hand;
    }

    public void Pulse() => _tweens.Scale(_hand, 1.1f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    public void ShowAt(Vector2 at)
    {
        _tweens.Kill(_hand);
        _hand.SetActive(true);
        _hand.LocalScale = Vector3.One;
        Pulse();
        _hand.LocalPosition = new Vector3(at, 0f);
    }

    /// <summary>One hop from wherever the hand is to <paramref name="target"/>; a hidden hand stays hidden.</summary>
    public Tween JumpTo(Vector3 target) => _tweens.LocalJump(_hand, target, 0.7f, 1, 1f);

    /// <summary>Shows the hand on an item and hops it to <paramref name="target"/>, then hides it: the pulse stops.</summary>
    public void LeadFrom(Vector3 worldPoint, Vector3 target)
    {
        _hand.SetActive(true);
        _hand.Position = worldPoint;
        _tweens.Kill(_hand);
        JumpTo(target).OnComplete(Hide);
    }

    public void Show() => _hand.SetActive(true);

    public void Hide() => _hand.SetActive(false);
}
