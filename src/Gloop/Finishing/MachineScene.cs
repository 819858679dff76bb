using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scenes;
using Gloop.Engine.Tweening;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Finishing;

/// <summary>
/// The mixing machine: the player opens its lid, drags the bowl over it so that the slime pours in,
/// closes the lid and presses the button; the machine shakes until the slime is mixed and opens again.
/// Only one item is touchable at a time, the pulsing hand points at it, and each step begins when the
/// animation before it ends. Whether the lid opens or closes follows from whether the bowl is poured.
/// </summary>
public sealed class MachineScene : BowlPourScreen
{
    public const float LidTurnSeconds = 1f;
    public const float LidOpenAngle = 46.383f;
    public const float HandAngleAtButton = -68.66f;
    public const int ShakeLoops = 40;

    public static readonly Vector3 LidOpenSpot = new(-2.92f, -1.71f, 0f);
    public static readonly Vector3 LidClosedSpot = new(0.076f, -0.785f, 0f);
    public static readonly Vector3 PourSpot = new(-0.82f, 1.22f, 0f);
    public static readonly Vector3 HandOverMachine = new(0.18f, -0.03f, 0f);
    public static readonly Vector2 HandAtBowl = new(-1.37f, 3.2f);
    public static readonly Vector2 HandAtOpenLid = new(-2.24f, 0.15f);
    public static readonly Vector2 HandAtButton = new(1.2f, -2.83f);

    public SceneObject Hand = null!;
    public SceneObject Bowl = null!;
    public SceneObject Machine = null!;
    public SceneObject Machine_button = null!;
    public SceneObject cover = null!;
    public SceneObject BtnNext = null!;

    private PointingHand _pointer = null!;
    private SceneObject _bowlSlime = null!;
    private SceneObject _unmixedSlime = null!;
    private SceneObject _mixedSlime = null!;
    private SceneObject _stream = null!;

    private protected override SceneObject PourTarget => Machine;

    private TweenManager Tweens => Runtime.Tweens;

    private SoundManager? Sound => PlayState.Of(Runtime).Sound;

    public override void Start()
    {
        SceneFlow.ForcePortrait(Runtime);
        int n = PlayState.Of(Runtime).Slime;
        _bowlSlime = SlimeChoice.Child(Bowl, SlimeChoice.SlimeName(n));
        _unmixedSlime = SlimeChoice.Child(Machine, SlimeChoice.UnmixedName(n));
        _mixedSlime = SlimeChoice.Child(Machine, SlimeChoice.SlimeName(n));
        _stream = SlimeChoice.Child(Machine, SlimeChoice.StreamName(n));

        _bowlSlime.SetActive(true);
        _pointer = new PointingHand(Tweens, Hand);
        _pointer.Pulse();
        Tweens.Scale(BtnNext, 0.9f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Carry = new BowlCarry(Tweens, Bowl, Hand, _pointer, HandOverMachine, HandAtBowl, Sound);
        Carry.Info.DefaultPos = Bowl.LocalPosition;
        StateTrace.Ready(cover);
    }

    /// <summary>Each touchable item is tried in turn; at most one is touchable at any moment.</summary>
    public override void Touch_Began()
    {
        var point = new Vector3(position, 0f);
        if (Carry.TryPickUp(point)) selectedItem = Bowl;
        if (Info(Machine_button).IsTouchAble && Machine_button.GetComponent<BoxCollider2D>()!.Bounds.Contains(point)) RunMachine();
        if (cover.GetComponent<SpriteRenderer>()!.Bounds.Contains(point) && Info(cover).IsTouchAble) MoveLid();
    }

    public void Btn_Back() => SceneFlow.ClickAndGoTo(Runtime, SceneNames.Mixture);

    public void Btn_Next() => SceneFlow.ClickAndGoTo(Runtime, SceneNames.Shape);

    private static DefaultInfo Info(SceneObject item) => item.GetComponent<DefaultInfo>()!;

    private void MoveLid()
    {
        bool poured = Carry.Info.IsBowlProcessDone;
        _pointer.Hide();
        Info(cover).IsTouchAble = false;
        if (!poured)
        {
            Sound?.Play_CoverOpen();
            MoveLid(Tweens.Sequence(SceneObject), LidOpenAngle, LidOpenSpot).AppendCallback(() =>
            {
                Carry.Info.IsTouchAble = true;
                _pointer.ShowAt(HandAtBowl);
                StateTrace.Ready(Bowl);
            });
            return;
        }
        Sound?.Play_LidClose();
        MoveLid(Tweens.Sequence(SceneObject), 0f, LidClosedSpot).AppendCallback(() =>
        {
            Info(Machine_button).IsTouchAble = true;
            _pointer.ShowAt(HandAtButton);
            Tweens.LocalRotateZ(Hand, HandAngleAtButton, 0.1f);
            StateTrace.Ready(Machine_button);
        });
    }

    /// <summary>Adds the lid's move: it turns and hops at once, and the hop ends it.</summary>
    private Sequence MoveLid(Sequence sequence, float angle, Vector3 spot) =>
        sequence
            .Append(Tweens.LocalRotateZ(cover, angle, LidTurnSeconds).SetEase(Ease.Linear))
            .Join(Hop.To(Tweens, cover, spot).SetEase(Ease.Linear));

    /// <summary>The unmixed slime fills the machine a second after the bowl has tipped, over as long as the bowl drains.</summary>
    private const float FilledAt = BowlPour.TippedAt + 1f + BowlPour.DrainSeconds;

    private protected override void Pour() =>
        BowlPour.Run(Tweens, Bowl, _bowlSlime, PourSpot)
            .InsertCallback(BowlPour.TippedAt, () =>
            {
                Sound?.Play_SlimePour();
                _stream.SetActive(true);
            })
            .Insert(BowlPour.TippedAt + 1f, Tweens.Scale(_unmixedSlime, 1f, BowlPour.DrainSeconds).SetEase(Ease.Linear))
            .InsertCallback(BowlPour.VanishedAt, () =>
            {
                Sound?.Play_StarParticle();
                Bowl.SetActive(false);
            })
            .InsertCallback(FilledAt, () =>
            {
                Carry.Info.IsBowlProcessDone = true;
                Info(cover).IsTouchAble = true;
                _pointer.ShowAt(HandAtOpenLid);
                StateTrace.Ready(cover);
            });

    private void RunMachine()
    {
        Sound?.Play_BtnClick();
        Info(Machine_button).IsTouchAble = false;
        Sound?.Play_Blender();
        _pointer.Hide();
        Tweens.LocalRotateZ(_unmixedSlime, -10f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        var run = Tweens.Sequence(SceneObject)
            // One swing out and back every tenth of a second, forty times over: four seconds of rattling.
            .Append(Tweens.ShakePosition(Machine, 0.1f, new Vector3(0.1f, 0f, 0f), vibrato: 1, randomness: 0.5f, snapping: false, fadeOut: false)
                .SetLoops(ShakeLoops, LoopType.Yoyo).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                _unmixedSlime.SetActive(false);
                _mixedSlime.SetActive(true);
                Sound?.Play_CoverOpen();
            });
        MoveLid(run, LidOpenAngle, LidOpenSpot).AppendCallback(() =>
        {
            Sound?.Play_StarParticle();
            BtnNext.SetActive(true);
            StateTrace.Done(Runtime);
        });
    }
}
