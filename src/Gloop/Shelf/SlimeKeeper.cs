using Gloop.Engine.Core;
using Gloop.Engine.Meshes;
using Gloop.Engine.Scenes;
using Gloop.Finishing.AddIns;
using Gloop.Run;

namespace Gloop.Shelf;

/// <summary>
/// Puts the slime of the playing screen on the shelf, without asking, whenever the screen is left (by
/// any control, by Esc, or by quitting the game), with a thumbnail drawn from the slime as it is.
/// Playing a kept slime again updates its entry. When the shelf is full a new slime cannot be kept,
/// and the screen says so while the child plays; so it does, with a picture, when the disk refuses.
/// </summary>
public sealed class SlimeKeeper : Behaviour
{
    public const int ThumbnailPixels = 192;

    /// <summary>The object that draws the slime; everything under it is in the thumbnail.</summary>
    public SceneObject Slime = null!;

    /// <summary>What is stuck on the slime: kept with it, and put back when a kept slime is opened again.</summary>
    public SlimeAddIns AddIns = null!;

    /// <summary>
    /// Shown while a new slime cannot be kept because the shelf is full: in the title's place, above the
    /// slime, and out of the way while a finger stretches the slime, so it never hides a stretch.
    /// </summary>
    public SceneObject FullNote = null!;

    /// <summary>The screen's title, which gives its place to the note.</summary>
    public SceneObject Title = null!;

    /// <summary>Shown while the disk refuses the shelf's files (read-only, full, or no folder to be had), so nothing will be kept.</summary>
    public SceneObject RefusedNote = null!;

    private ShelfStore? _store;
    private bool _full;
    private SpriteMesh? _mesh;

    public override void Start()
    {
        FullNote.SetActive(false);
        RefusedNote.SetActive(false);
        _mesh = Slime.GetComponent<SpriteMesh>();
        if (Runtime.Services.DataFolder is not { } folder) return;
        _store = ShelfStore.Open(folder, Runtime.Services.Log);
        var play = PlayState.Of(Runtime);
        if (play.OpenSlime is KeptSlime kept) AddIns.Restore(kept.AddIns);
        play.OpenSlime ??= new KeptSlime(KeptSlime.NewId(), play.Slime, play.PouredColour, play.Mould, Array.Empty<PlacedAddIn>(), DateTimeOffset.Now);
        _full = _store.Find(play.OpenSlime.Id) == null && _store.IsFull;
        Title.SetActive(!_full);
        FullNote.SetActive(_full);
        if (!_full && !_store.CanWrite()) RefusedNote.SetActive(true);
    }

    /// <summary>The note, or else the title, above the slime steps aside while a finger holds it, so neither hides an upward stretch.</summary>
    public override void Update()
    {
        bool held = Stretched();
        if (_full) FullNote.SetActive(!held);
        else Title.SetActive(!held);
    }

    private bool Stretched()
    {
        if (_mesh == null) return false;
        foreach (var bone in _mesh.Bones)
            if (bone.GetComponent<DefaultInfo>() is { } info && info.fingerID != DefaultInfo.NoFinger) return true;
        return false;
    }

    public override void OnLeaving()
    {
        var play = PlayState.Of(Runtime);
        if (_store == null || play.OpenSlime is not KeptSlime open) return;
        var slime = open with { AddIns = AddIns.Snapshot() };
        play.OpenSlime = slime;
        var thumbnail = Runtime.Services.Platform.RenderThumbnail(Slime, SlimeFraming.Around(Slime), ThumbnailPixels);
        var result = _store.Keep(slime, thumbnail);
        Runtime.Services.Log.Log($"Shelf: slime {slime.Id} {Describe(result)}");
    }

    private static string Describe(KeepResult result) => result switch
    {
        KeepResult.Added => "kept",
        KeepResult.Updated => "updated",
        KeepResult.Full => "not kept: the shelf is full",
        KeepResult.TakenOff => "not kept: it was taken off the shelf meanwhile",
        _ => "not kept: the disk refused",
    };
}
