using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scenes;
using Gloop.Engine.Tweening;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.SlimeMixing;

/// <summary>
/// The mixture: the player drags borax, baking powder, a colour, water, milk and last the mixing tool
/// onto the bowl, one after the other. An item that reaches the bowl is dropped at once and glides to
/// where it pours; its sequence then runs on its own and hands the turn to the next item. Whose turn
/// it is lives only in the items' touchable flags.
/// </summary>
public sealed class MixtureScene : TouchScreen
{
    public const string DragLayer = "Draging";

    /// <summary>The powders sink behind the bowl's glass once they are over it.</summary>
    public const string PouredPowderLayer = "Background";
    public const float HomeSeconds = 0.5f;

    public SceneObject Hand = null!;
    public SceneObject Broax = null!;
    public SceneObject Backing_Powder = null!;
    public SceneObject Milk = null!;
    public SceneObject Water = null!;
    public SceneObject Bottels = null!;
    public SceneObject Bowl = null!;
    public SceneObject Machine = null!;
    public SceneObject BtnNext = null!;

    private readonly Dictionary<SceneObject, Tween> _glidesHome = new();
    private readonly HashSet<SceneObject> _pouredBottles = new();
    private SceneObject[] _spriteHitOrder = Array.Empty<SceneObject>();
    private bool _waterCalled;

    internal PointingHand Pointer { get; private set; } = null!;

    private readonly record struct Pour(Vector3 To, float Seconds, Action<MixtureScene, SceneObject> Sequence);

    public override void Start()
    {
        SceneFlow.ForcePortrait(Runtime);
        var tweens = Runtime.Tweens;
        Pointer = new PointingHand(tweens, Hand);
        Pointer.Pulse();
        tweens.Scale(BtnNext, 0.9f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        RememberHome(Broax);
        tweens.LocalMove(Broax.Parent!, MixtureSpots.BoraxArrival, 0.5f).SetEase(Ease.OutBack).SetDelay(1f).OnComplete(() =>
        {
            Pointer.Show();
            Info(Broax).IsTouchAble = true;
            StateTrace.Ready(Broax);
        });
        RememberHome(Backing_Powder);
        RememberHome(Milk);
        RememberHome(Water);
        foreach (var bottle in Bottels.Children) RememberHome(bottle);

        // Later tests win, so the last item under the finger is the one picked up.
        _spriteHitOrder = new[] { Machine, Broax, Backing_Powder, Milk };
    }

    public override void Touch_Began()
    {
        var point = position;
        SceneObject? hit = null;
        foreach (var item in _spriteHitOrder)
            if (IsTouchable(item) && SpriteOf(item).Bounds.Contains(point)) hit = item;
        if (IsTouchable(Water) && Water.GetComponent<BoxCollider2D>()!.Bounds.Contains(point)) hit = Water;

        var bottle = BottleAt(point);
        if (bottle != null) PickUpBottle(bottle);
        else if (hit != null) PickUp(hit);
    }

    public override void Touch_Moved()
    {
        var item = selectedItem;
        if (item == null) return;
        item.Position = new Vector3(position, 0f);
        if (Bowl.GetComponent<BoxCollider2D>()!.Bounds.Contains(item.Position)) Drop(item);
    }

    public override void Touch_Ended()
    {
        var item = selectedItem;
        if (item == null) return;
        Sound?.Play_GlideHome();
        _glidesHome[item] = Runtime.Tweens.LocalMove(item, Info(item).DefaultPos, HomeSeconds).SetEase(Ease.Linear).OnComplete(() => BackHome(item));
        selectedItem = null;
    }

    public void Btn_Back() => SceneFlow.ClickAndGoTo(Runtime, SceneNames.BowlSelection);

    public void Btn_Next() => SceneFlow.ClickAndGoTo(Runtime, SceneNames.Machine);

    /// <summary>Pops the five bottles in one after the other.</summary>
    public void ShowBottels()
    {
        var tweens = Runtime.Tweens;
        var sequence = tweens.Sequence(SceneObject);
        for (int number = 1; number <= 5; number++)
            sequence.Append(tweens.Scale(Bottels.Find($"1 ({number})")!, 1f, 0.3f).SetEase(Ease.OutBack));
        sequence.AppendCallback(() => StateTrace.Ready(Bottels));
    }

    // ---- what the sequences use ----

    internal SceneObject BowlChild(string name) =>
        Bowl.Find(name) ?? throw new InvalidOperationException($"the bowl has no child named '{name}'");

    internal static DefaultInfo Info(SceneObject item) => item.GetComponent<DefaultInfo>()!;

    internal static SpriteRenderer SpriteOf(SceneObject obj) => obj.GetComponent<SpriteRenderer>()!;

    internal SoundManager? Sound => PlayState.Of(Runtime).Sound;

    /// <summary>
    /// Hides the bottles once a colour has been poured. A bottle still held goes with them: it could
    /// otherwise be poured unseen.
    /// </summary>
    internal void PutBottlesAway()
    {
        Bottels.SetActive(false);
        if (selectedItem != null && selectedItem.Parent == Bottels) selectedItem = null;
    }

    /// <summary>
    /// True for the first colour poured only: a second bottle poured meanwhile grows its own colour, but
    /// calling the water again would slide it off while it pours and let it be used twice.
    /// </summary>
    internal bool ClaimWaterArrival()
    {
        if (_waterCalled) return false;
        _waterCalled = true;
        return true;
    }

    // ---- picking up, dropping, going home ----

    private static bool IsTouchable(SceneObject item) => item.ActiveInHierarchy && Info(item).IsTouchAble;

    private SceneObject? BottleAt(Vector2 point)
    {
        if (!Bottels.ActiveInHierarchy) return null;
        foreach (var bottle in Bottels.Children)
            if (bottle.ActiveSelf && !_pouredBottles.Contains(bottle) && SpriteOf(bottle).Bounds.Contains(point)) return bottle;
        return null;
    }

    private void PickUp(SceneObject item)
    {
        StopGoingHome(item);
        Sound?.Play_Lift();
        Pointer.JumpTo(MixtureSpots.HandAtBowl);
        selectedItem = item;
        StateTrace.Held(item);
        ItemLayers.Set(item, DragLayer, withChildren: true);
        item.Position = new Vector3(position, 0f);
    }

    private void PickUpBottle(SceneObject bottle)
    {
        StopGoingHome(bottle);
        Sound?.Play_Lift();
        selectedItem = bottle;
        StateTrace.Held(bottle);
        Pointer.LeadFrom(bottle.Position, MixtureSpots.HandAtBowl);
        ItemLayers.Set(bottle, DragLayer, withChildren: false);
    }

    /// <summary>An item caught again on its way home follows the finger, not the glide.</summary>
    private void StopGoingHome(SceneObject item)
    {
        if (_glidesHome.Remove(item, out var glide)) glide.Kill();
    }

    private void Drop(SceneObject item)
    {
        Pointer.Hide();
        Info(item).IsTouchAble = false;
        selectedItem = null;
        StateTrace.Pouring(item);
        var pour = PourOf(item);
        if (item.Parent == Bottels) _pouredBottles.Add(item);
        Runtime.Tweens.LocalMove(item, pour.To, pour.Seconds).SetEase(Ease.Linear).OnComplete(() => pour.Sequence(this, item));
    }

    private Pour PourOf(SceneObject item)
    {
        if (item == Broax) return new Pour(new Vector3(0.963f, 1.074f, 0f), 0.3f, BoraxSequence.Run);
        if (item == Machine) return new Pour(new Vector3(0.45f, -0.41f, 0f), 0.5f, MixingSequence.Run);
        if (item == Backing_Powder) return new Pour(new Vector3(0.874f, 0.196f, 0f), 0.5f, BakingPowderSequence.Run);
        if (item == Milk) return new Pour(new Vector3(-5.51f, -0.06999999f, 0f), 0.5f, MilkSequence.Run);
        if (item == Water) return new Pour(new Vector3(1.08f, 0.28f, 0f), 0.5f, WaterSequence.Run);
        return new Pour(new Vector3(1.03f, 0.3f, 0f), 0.5f, ColourSequence.Run);
    }

    private void BackHome(SceneObject item)
    {
        _glidesHome.Remove(item);
        Sound?.Play_Landing();
        // A bottle's children never left their layer; every other item takes its children back with it.
        ItemLayers.Set(item, Info(item).DefaultLayer, withChildren: item.Parent != Bottels);
        if (item == Broax) Pointer.ShowAt(MixtureSpots.HandAtBorax);
        else if (item == Backing_Powder) Pointer.ShowAt(MixtureSpots.HandAtBakingPowder);
        else if (item == Water) Pointer.ShowAt(MixtureSpots.HandAtWater);
    }

    private void RememberHome(SceneObject item)
    {
        var info = Info(item);
        info.DefaultPos = item.LocalPosition;
        info.DefaultLayer = SpriteOf(item).SortingLayerName;
    }

}
