using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Physics;
using Gloop.Engine.Tweening;

using Gloop.Run;

namespace Gloop.Screens;

/// <summary>
/// The choice between the two ways of playing: two large pulsing pictures, making slime or playing
/// with slime balls; a touch that begins on one chooses it. Where they overlap, making slime wins.
/// </summary>
public sealed class Mode_Selection : TouchScreen
{
    public const float BallPulseScale = 0.5992223f;
    public const float MakerPulseScale = 0.7743012f;
    public const float PulseSeconds = 0.5f;

    public SceneObject mode_ball = null!;
    public SceneObject mode_maker = null!;

    protected override DispatchVariant Variant => DispatchVariant.BeganOnly;

    public override void Start()
    {
        SceneFlow.ForcePortrait(Runtime);
        Pulse(mode_ball, BallPulseScale);
        Pulse(mode_maker, MakerPulseScale);
    }

    private void Pulse(SceneObject picture, float to) =>
        Runtime.Tweens.Scale(picture, new Vector3(to), PulseSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    public void Btn_Back() => SceneFlow.ClickAndGoTo(Runtime, SceneNames.MainMenu);

    public override void Touch_Began()
    {
        string? target = Contains(mode_maker) ? SceneNames.BowlSelection
            : Contains(mode_ball) ? SceneNames.BallSelection
            : null;
        if (target != null) SceneFlow.ClickAndGoTo(Runtime, target);
    }

    private bool Contains(SceneObject picture) => picture.GetComponent<BoxCollider2D>()!.Bounds.Contains(position);
}
