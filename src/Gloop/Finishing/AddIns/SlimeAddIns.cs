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
    /// <summary>More than this and the slime is hidden under them; a further drop goes back to the tray.</summary>
    public const int MaxPlaced = 40;

    public const float GlideBackSeconds = 0.25f;
    public const float ThrowOffSeconds = 0.6f;

    public SpriteMesh Slime = null!;
    public List<AddInSource> TrayItems = new();

    /// <summary>The tray itself: dropping an add-in anywhere on it takes it off the slime.</summary>
    public BoxCollider2D TrayArea = null!;
    public AudioClip PickUp = null!;
    public AudioClip TakeOff = null!;

    /// <summary>How far from the slime's middle, in the slime drawing's units, an add-in may sit; a drop near the slime is pulled in to that.</summary>
    public float StickRadius = 0.5f;

    /// <summary>The slime drawing's units around its middle within which a drop counts as on the slime.</summary>
    public float CatchRadius = 0.8f;

    /// <summary>An add-in's size on the slime, world units.</summary>
    public float PinSize = 0.5f;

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
            if (Slime.AnchorAtRest(new Vector2(addIn.X, addIn.Y)) is { } onMesh && PulledIn(onMesh) is { } anchor) Pin(source, anchor);
        }
    }

    /// <summary>
    /// Offered every touch that begins on the playing screen before the slime's bones see it; true when
    /// the finger took an add-in (from the slime or the tray), and the bones must leave that finger alone.
    /// </summary>
    public bool TryGrab(int fingerId, Vector2 world)
    {
        if (CarriedBy(fingerId) >= 0) return true;
        for (int i = _placed.Count - 1; i >= 0; i--)
        {
            var placed = _placed[i];
            var at = Slime.PositionOf(placed.Pin.Anchor);
            if (Vector2.Distance(at, world) > PinSize * 0.6f) continue;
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
            Pin(source, anchor);
            PlayEffect(source.Sound);
            return;
        }
        // Off the slime, or onto the tray: the add-in goes home to its compartment and is gone.
        Runtime.Tweens.Kill(carried.Picture);
        Runtime.Tweens.LocalMove(carried.Picture, carried.Picture.Parent!.InverseTransformPoint(carried.Home), GlideBackSeconds).SetEase(Ease.OutSine);
        Runtime.Destroy(carried.Picture, GlideBackSeconds);
        PlayEffect(TakeOff);
    }

    /// <summary>The spot of the slime a drop at this world point sticks to, pulled in from the slime's edge; null when the drop missed the slime.</summary>
    private MeshAnchor? StickPoint(Vector2 world)
    {
        if (Slime.AnchorAt(world) is not { } dropped || Slime.RestPositionOf(dropped).Length() > CatchRadius) return null;
        return PulledIn(dropped);
    }

    /// <summary>The spot itself within <see cref="StickRadius"/> of the slime's middle, else the nearest spot on that circle.</summary>
    private MeshAnchor? PulledIn(MeshAnchor spot)
    {
        var rest = Slime.RestPositionOf(spot);
        float reach = rest.Length();
        return reach <= StickRadius ? spot : Slime.AnchorAtRest(rest * (StickRadius / reach));
    }

    private void Pin(AddInSource source, MeshAnchor anchor)
    {
        var pin = new MeshPin(source.Picture, anchor, PinSize, Tilt(Slime.RestPositionOf(anchor)));
        Slime.Pins.Add(pin);
        _placed.Add(new Placed(source.Kind, pin));
    }

    /// <summary>A slight tilt of its own for each spot, so a row of charms does not stand to attention; the same spot always gets the same.</summary>
    private static float Tilt(Vector2 rest) => MathF.Sin(rest.X * 37.1f + rest.Y * 91.7f) * 18f;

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
            picture.LocalScale = new Vector3(PinSize / MathF.Max(sprite.WorldWidth, sprite.WorldHeight));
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
