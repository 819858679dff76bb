using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Scenes;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI.Scrolling;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Finishing;

/// <summary>
/// The moulds: the player picks a shape from the list, the mould grows on the tray and the bowl slides
/// in; dragged onto the tray, the bowl pours its slime and the mould fills. The shape chosen is kept
/// for the playing screen, which shows the same mould filled with the same slime.
/// </summary>
public sealed class ShapeScene : BowlPourScreen
{
    public const float ListArrivalX = 0.06902789f;
    public const float MouldGrowSeconds = 0.5f;
    public const float BowlArrivalSeconds = 0.5f;
    public const float FillDelay = 1.4f;
    public const float FillSeconds = 2f;

    public static readonly Vector3 BowlArrival = new(-2f, -1.02f, 0f);
    public static readonly Vector3 PourSpot = new(-0.614f, -0.139f, 0f);
    public static readonly Vector3 HandOverTray = new(0.15f, -1.7f, 0f);
    public static readonly Vector2 HandAtBowl = new(-1.9f, 0.04f);

    /// <summary>The mould chosen last, for the rest of the run; 0 until the first choice.</summary>
    public int shapeSelected
    {
        get => PlayState.Of(Runtime).ChosenMould;
        private set => PlayState.Of(Runtime).ChosenMould = value;
    }

    public SceneObject Hand = null!;
    public SceneObject Bowl = null!;
    public SceneObject Tray = null!;
    public SceneObject BtnNext = null!;
    public SceneObject ShapeScroll = null!;
    public SceneObject btnRight = null!;
    public SceneObject btnLeft = null!;
    public SceneObject gridFront = null!;
    public SceneObject gridBack = null!;
    [RuntimeState] public SceneObject? innerShape;
    [RuntimeState] public SceneObject? selectedParticle;

    private PointingHand _pointer = null!;
    private SceneObject _bowlSlime = null!;

    private protected override SceneObject PourTarget => Tray;

    private TweenManager Tweens => Runtime.Tweens;

    public override void Start()
    {
        SceneFlow.ForcePortrait(Runtime);
        var content = ShapeScroll.FindPath("Viewport/Content") ?? throw new InvalidOperationException($"'{ShapeScroll.PathName}' has no Viewport/Content");
        Tweens.LocalMoveX(content, ListArrivalX, 1f).SetDelay(1f).OnComplete(() => StateTrace.Ready(ShapeScroll));
        _bowlSlime = SlimeChoice.Child(Bowl, SlimeChoice.SlimeName(PlayState.Of(Runtime).Slime));
        _bowlSlime.SetActive(true);
        _pointer = new PointingHand(Tweens, Hand);
        _pointer.Pulse();
        Tweens.Scale(BtnNext, 0.9f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Carry = new BowlCarry(Tweens, Bowl, Hand, _pointer, HandOverTray, HandAtBowl, PlayState.Of(Runtime).Sound);
    }

    /// <summary>Chooses mould <paramref name="shape"/>. The list goes away at once, so only the first choice counts.</summary>
    public void SelectShape_Click(int shape)
    {
        shapeSelected = shape;
        // A new pour is a new slime: it gets a shelf entry of its own.
        PlayState.Of(Runtime).OpenSlime = null;
        PlayState.Of(Runtime).PlayingOpenedFrom = null;
        foreach (var piece in new[] { ShapeScroll, btnRight, btnLeft, gridBack, gridFront }) piece.SetActive(false);
        int n = PlayState.Of(Runtime).Slime;
        var mould = SlimeChoice.Child(Tray, SlimeChoice.MouldName(shape));
        mould.SetActive(true);
        Tweens.Sequence(SceneObject)
            .Append(Tweens.Scale(mould, 1f, MouldGrowSeconds).SetEase(Ease.OutBack))
            .Append(Tweens.LocalMove(Bowl, BowlArrival, BowlArrivalSeconds).SetEase(Ease.OutBack))
            .AppendCallback(() =>
            {
                _pointer.ShowAt(HandAtBowl);
                Carry.Info.IsTouchAble = true;
                Carry.Info.DefaultPos = Bowl.LocalPosition;
                StateTrace.Ready(Bowl);
            });
        innerShape = SlimeChoice.Child(mould, SlimeChoice.FillingName(n));
        selectedParticle = SlimeChoice.Child(Tray, SlimeChoice.StreamName(n));
    }

    public override void Touch_Began()
    {
        if (Carry.TryPickUp(new Vector3(position, 0f))) selectedItem = Bowl;
    }

    /// <summary>The strip's arrows click like every other control, then step the moulds by <paramref name="entries"/>.</summary>
    public void Btn_Arrow(int entries)
    {
        PlayState.Of(Runtime).Sound?.Play_BtnClick();
        ShapeScroll.GetComponent<ScrollList>()?.ScrollBy(entries);
    }

    public void Btn_Back() => SceneFlow.ClickAndGoTo(Runtime, SceneNames.Machine);

    public void Btn_Next() => SceneFlow.ClickAndGoTo(Runtime, SceneNames.Playing);

    private protected override void Pour()
    {
        var filling = innerShape!;
        var stream = selectedParticle!;
        BowlPour.Run(Tweens, Bowl, _bowlSlime, PourSpot)
            .InsertCallback(BowlPour.TippedAt, () =>
            {
                PlayState.Of(Runtime).Sound?.Play_SlimePour();
                filling.SetActive(true);
                stream.SetActive(true);
            })
            .Insert(BowlPour.TippedAt + FillDelay, Tweens.Scale(filling, 1f, FillSeconds).SetEase(Ease.Linear))
            .InsertCallback(BowlPour.VanishedAt, () =>
            {
                PlayState.Of(Runtime).Sound?.Play_StarParticle();
                BtnNext.SetActive(true);
                Bowl.SetActive(false);
                StateTrace.Done(Runtime);
            });
    }
}
