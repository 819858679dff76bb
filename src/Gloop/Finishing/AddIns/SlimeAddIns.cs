using System.Numerics;
using Gloop.Engine.Audio;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Meshes;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Tweening;
using Gloop.Run;

namespace Gloop.Finishing.AddIns;

/// <summary>
/// The add-ins of the playing screen: a finger takes one from the tray and drops it on the slime, where
/// it is pinned to the mesh and rides every stretch. A placed one can be dragged off again (back to the
/// tray, or to another spot), and shaking the slime throws them all off. What is on the slime is
/// <see cref="Snapshot"/>, and <see cref="Restore"/> puts a kept set back.
/// </summary>
public sealed class SlimeAddIns : Behaviour
{
    /// <summary>More than this and the slime is hidden under them; a further drop goes back to the tray. Each fleck of glitter counts.</summary>
    public const int MaxPlaced = 120;

    /// <summary>How many flecks one drop of glitter scatters into, and how far round the drop, in world units.</summary>
    public const int FlecksPerDrop = 14;
    public const float ScatterReach = 0.55f;

    public const float GlideBackSeconds = 0.25f;
    public const float ThrowOffSeconds = 0.6f;

    public SpriteMesh Slime = null!;
    public List<AddInSource> TrayItems = new();

    /// <summary>The tray itself: dropping an add-in anywhere on it takes it off the slime.</summary>
    public BoxCollider2D TrayArea = null!;
    public AudioClip PickUp = null!;
    public AudioClip TakeOff = null!;

    /// <summary>How far inside the slime's drawn edge, in the slime drawing's units, an add-in's middle sits at least; a drop nearer the edge is moved in that far, no further.</summary>
    public float EdgeInset = 0.06f;

    /// <summary>How far outside the drawn edge, in the slime drawing's units, a drop still counts as on the slime.</summary>
    public float CatchWidth = 0.12f;

    /// <summary>The slime's drawn edge at rest; until a screen gives it, the whole mesh counts as slime.</summary>
    public SlimeOutline? Outline { get; set; }

    private readonly List<Placed> _placed = new();
    private readonly List<Carried> _carried = new();
    private readonly Dictionary<SceneObject, ShakeDetector> _shakes = new();

    private readonly record struct Placed(AddInKind Kind, MeshPin Pin);

    private sealed record Carried(int FingerId, AddInKind Kind, SceneObject Picture, Vector3 Home);

    public int PlacedCount => _placed.Count;

    /// <summary>Where each add-in on the slime is, as it is kept.</summary>
    public IReadOnlyList<PlacedAddIn> Snapshot()
    {
        var list = new PlacedAddIn[_placed.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var rest = Slime.RestPositionOf(_placed[i].Pin.Anchor);
            list[i] = new PlacedAddIn(_placed[i].Kind, rest.X, rest.Y);
        }
        return list;
    }

    /// <summary>
    /// Replaces what is on the slime with a kept set. Entries off the slime or of a kind the tray lacks
    /// are left out; one beyond where add-ins sit is pulled in, as a drop there would be.
    /// </summary>
    public void Restore(IReadOnlyList<PlacedAddIn> addIns)
    {
        foreach (var placed in _placed) Slime.Pins.Remove(placed.Pin);
        _placed.Clear();
        foreach (var addIn in addIns)
        {
            if (_placed.Count >= MaxPlaced || SourceOf(addIn.Kind) is not { } source) continue;
            if (!float.IsFinite(addIn.X) || !float.IsFinite(addIn.Y)) continue;
            var kept = new Vector2(addIn.X, addIn.Y);
            if (Settled(kept) is { } anchor) Pin(source, anchor, kept);
        }
    }

    /// <summary>
    /// Offered every touch that begins on the playing screen before the slime's bones see it; true when
    /// the finger took an add-in (from the slime or the tray), and the bones must leave that finger alone.
    /// A placed add-in is taken from a touch on its sticker, or near it (0.6 of its size, at least of half
    /// a charm's) unless the touch lies nearer <paramref name="bonePoint"/>, the point of the bone whose
    /// grab box holds it, than the sticker's edge: a finger put on the slime right beside a charm stretches.
    /// </summary>
    public bool TryGrab(int fingerId, Vector2 world, Vector2? bonePoint = null)
    {
        if (CarriedBy(fingerId) >= 0) return true;
        for (int i = _placed.Count - 1; i >= 0; i--)
        {
            var placed = _placed[i];
            var at = Slime.PositionOf(placed.Pin.Anchor);
            float distance = Vector2.Distance(at, world);
            if (distance > MathF.Max(placed.Pin.Size, AddInLook.CharmSize / 2f) * 0.6f) continue;
            // Beside its sticker a touch nearer the point of the bone under it stretches the slime instead.
            if (bonePoint is { } bone && Vector2.Distance(bone, world) < distance - placed.Pin.Size / 2f) continue;
            Slime.Pins.Remove(placed.Pin);
            _placed.RemoveAt(i);
            Carry(fingerId, SourceOf(placed.Kind)!, new Vector3(at, 0f));
            return true;
        }
        foreach (var source in TrayItems)
        {
            if (!source.Holds(world)) continue;
            Carry(fingerId, source, new Vector3(world, 0f));
            return true;
        }
        return false;
    }

    public override void Update()
    {
        var input = Runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            int carried = CarriedBy(touch.FingerId);
            if (carried < 0 || touch.Phase == TouchPhase.Began) continue;
            var world = ToWorld(touch.Position);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) Drop(carried, world);
            else _carried[carried].Picture.Position = new Vector3(world, 0f);
        }
        WatchForShakes();
    }

    private void Carry(int fingerId, AddInSource source, Vector3 at)
    {
        var picture = new SceneObject("Carried " + source.Kind) { LocalScale = source.SceneObject.LossyScale };
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.Sprite = source.Picture;
        renderer.SortingLayerName = "Draging";
        renderer.SortingOrder = 20;
        Runtime.Add(picture, SceneObject);
        picture.Position = at;
        _carried.Add(new Carried(fingerId, source.Kind, picture, source.SceneObject.Position));
        PlayEffect(PickUp);
    }

    private void Drop(int index, Vector2 world)
    {
        var carried = _carried[index];
        _carried.RemoveAt(index);
        var source = SourceOf(carried.Kind)!;
        if (!TrayArea.Bounds.Contains(world) && _placed.Count < MaxPlaced && StickPoint(world) is { } anchor)
        {
            Runtime.Destroy(carried.Picture);
            if (source.Scatter.Count > 0) Scatter(source, anchor);
            else Pin(source, anchor, Slime.RestPositionOf(anchor));
            PlayEffect(source.Sound);
            return;
        }
        // Off the slime, or onto the tray: the add-in goes home to its compartment and is gone.
        Runtime.Tweens.Kill(carried.Picture);
        Runtime.Tweens.LocalMove(carried.Picture, carried.Picture.Parent!.InverseTransformPoint(carried.Home), GlideBackSeconds).SetEase(Ease.OutSine);
        Runtime.Destroy(carried.Picture, GlideBackSeconds);
        PlayEffect(TakeOff);
    }

    /// <summary>The spot of the slime a drop at this world point sticks to: where it landed, kept inside the drawn edge; null when the drop missed the slime.</summary>
    private MeshAnchor? StickPoint(Vector2 world) =>
        Slime.AnchorAt(world) is { } dropped ? Settled(Slime.RestPositionOf(dropped)) : null;

    /// <summary>The spot for a point of the slime at rest, moved just inside the drawn edge if it lies on or near it.</summary>
    private MeshAnchor? Settled(Vector2 rest)
    {
        if (Outline == null) return Slime.AnchorAtRest(rest);
        return Outline.Settle(rest, EdgeInset, CatchWidth) is { } inside ? Slime.AnchorAtRest(inside) : null;
    }

    /// <summary>Glitter bursts into flecks round where it landed, each inside the slime; the same drop always scatters the same way.</summary>
    private void Scatter(AddInSource source, MeshAnchor landed)
    {
        var middle = Slime.RestPositionOf(landed);
        float reach = ScatterReach / MathF.Max(Slime.SceneObject.LossyScale.X, 1e-3f);
        for (int i = 0; i < FlecksPerDrop && _placed.Count < MaxPlaced; i++)
        {
            // A sunflower spiral: evenly spread, no two flecks on top of each other.
            float angle = i * 2.39996f + AddInLook.Hash(middle) * 6.2832f;
            var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach * MathF.Sqrt((i + 0.5f) / FlecksPerDrop);
            var spot = middle + offset;
            if (Outline != null && !Outline.Contains(spot)) continue;
            if (Slime.AnchorAtRest(spot) is { } anchor) Pin(source, anchor, Slime.RestPositionOf(anchor));
        }
    }

    private void Pin(AddInSource source, MeshAnchor anchor, Vector2 kept)
    {
        var pin = AddInLook.Pin(source, anchor, kept);
        Slime.Pins.Add(pin);
        _placed.Add(new Placed(source.Kind, pin));
    }

    private void WatchForShakes()
    {
        foreach (var bone in Slime.Bones)
        {
            bool held = bone.GetComponent<DefaultInfo>() is { } info && info.fingerID != DefaultInfo.NoFinger;
            if (!_shakes.TryGetValue(bone, out var detector)) _shakes[bone] = detector = new ShakeDetector();
            if (!held)
            {
                detector.Reset();
                continue;
            }
            var p = bone.Position;
            if (detector.Feed(Runtime.Time, new Vector2(p.X, p.Y)) && _placed.Count > 0) ThrowAllOff();
        }
    }

    /// <summary>Every add-in flies off the slime and falls away.</summary>
    private void ThrowAllOff()
    {
        foreach (var placed in _placed)
        {
            var at = Slime.PositionOf(placed.Pin.Anchor);
            Slime.Pins.Remove(placed.Pin);
            var picture = new SceneObject("Thrown " + placed.Kind) { LocalRotation = placed.Pin.Rotation };
            var renderer = picture.AddComponent<SpriteRenderer>();
            renderer.Sprite = placed.Pin.Sprite;
            renderer.SortingLayerName = "Draging";
            renderer.SortingOrder = 19;
            var sprite = placed.Pin.Sprite;
            picture.LocalScale = new Vector3(placed.Pin.Size / MathF.Max(sprite.WorldWidth, sprite.WorldHeight));
            Runtime.Add(picture, SceneObject);
            picture.Position = new Vector3(at, 0f);
            var landing = picture.LocalPosition + new Vector3(MathF.Sign(at.X - Slime.SceneObject.Position.X) * 1.2f, -6f, 0f);
            Runtime.Tweens.LocalJump(picture, landing, 1.2f, 1, ThrowOffSeconds).SetEase(Ease.InSine);
            Runtime.Tweens.Fade(renderer, 0f, ThrowOffSeconds).SetEase(Ease.InSine);
            Runtime.Destroy(picture, ThrowOffSeconds);
        }
        _placed.Clear();
        PlayEffect(TakeOff);
    }

    private int CarriedBy(int fingerId)
    {
        for (int i = 0; i < _carried.Count; i++)
            if (_carried[i].FingerId == fingerId) return i;
        return -1;
    }

    private AddInSource? SourceOf(AddInKind kind)
    {
        foreach (var source in TrayItems)
            if (source.Kind == kind) return source;
        return null;
    }

    private Vector2 ToWorld(Vector2 screen)
    {
        var world = Runtime.MainCamera!.ScreenToWorld(screen);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Through the sound manager, so the sound switch silences add-ins like every other effect.</summary>
    private void PlayEffect(AudioClip clip) => PlayState.Of(Runtime).Sound?.source.PlayOneShot(clip);
}
