using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Physics;
using Gloop.Engine.Tweening;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Finishing;

/// <summary>
/// The bowl on the finger: picked up where it is touched, carried under the finger until its pivot
/// reaches the target, and sent home when the finger lets go short of it. Meanwhile the hand hops
/// over to the target to show where the bowl goes.
/// </summary>
internal sealed class BowlCarry
{
    public const float HomeSeconds = 0.5f;

    private readonly TweenManager _tweens;
    private readonly SceneObject _bowl;
    private readonly SceneObject _hand;
    private readonly PointingHand _pointer;
    private readonly Vector3 _handOverTarget;
    private readonly Vector2 _handAtBowl;
    private readonly SoundManager? _sound;
    private Tween _goingHome;

    public BowlCarry(TweenManager tweens, SceneObject bowl, SceneObject hand, PointingHand pointer, Vector3 handOverTarget, Vector2 handAtBowl, SoundManager? sound)
    {
        _sound = sound;
        _tweens = tweens;
        _bowl = bowl;
        _hand = hand;
        _pointer = pointer;
        _handOverTarget = handOverTarget;
        _handAtBowl = handAtBowl;
    }

    public DefaultInfo Info => _bowl.GetComponent<DefaultInfo>()!;

    /// <returns>True when the bowl may be touched and the point is on it; it is then under the finger.</returns>
    public bool TryPickUp(Vector3 point)
    {
        if (!Info.IsTouchAble || !_bowl.GetComponent<BoxCollider2D>()!.Bounds.Contains(point)) return false;
        // Caught again on its way home, the bowl follows the finger rather than the glide, and the
        // glide's end does not bring the hand back while the bowl is held.
        _goingHome.Kill();
        _sound?.Play_Lift();
        Hop.To(_tweens, _hand, _handOverTarget);
        _bowl.Position = point;
        StateTrace.Held(_bowl);
        return true;
    }

    /// <returns>True when the bowl's pivot has reached the target's box: the hand hides and the bowl is the finger's no longer.</returns>
    public bool Follow(Vector3 point, SceneObject target)
    {
        _bowl.Position = point;
        if (!target.GetComponent<BoxCollider2D>()!.Bounds.Contains(_bowl.Position)) return false;
        _pointer.Hide();
        return true;
    }

    /// <summary>Glides the bowl back to where it waits and points the hand at it again.</summary>
    public void SendHome()
    {
        _sound?.Play_GlideHome();
        _goingHome = _tweens.LocalMove(_bowl, Info.DefaultPos, HomeSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            _sound?.Play_Landing();
            _pointer.ShowAt(_handAtBowl);
            StateTrace.Ready(_bowl);
        });
    }
}
