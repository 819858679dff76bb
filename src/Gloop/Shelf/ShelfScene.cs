using Gloop.Finishing.AddIns;
using Gloop.Engine.Meshes;
using System.Numerics;
using Gloop.Engine.Audio;
using Gloop.Engine.Core;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scenes;
using Gloop.Engine.UI;
using Gloop.Gate;
using Gloop.Run;

namespace Gloop.Shelf;

/// <summary>
/// The shelf of kept slimes. Tapping a jar opens its slime on the playing screen to stretch again;
/// back returns to the screen the shelf was opened from. A grown-up, once past the gate, can take
/// slimes off. A thumbnail that has gone missing is drawn again from the slime's own picture.
/// </summary>
public sealed class ShelfScene : Behaviour
{
    public ShelfWall Wall = null!;

    /// <summary>Shown while the shelf is empty.</summary>
    public SceneObject EmptyNote = null!;

    /// <summary>Shown while the shelf is full.</summary>
    public SceneObject FullNote = null!;

    /// <summary>The grown-ups' control that starts taking slimes off, and the one that ends it.</summary>
    public SceneObject BtnRemove = null!;
    public SceneObject BtnDone = null!;

    /// <summary>While removing: says how many marked slimes will go, and takes them off when pressed.</summary>
    public SceneObject ConfirmBar = null!;

    /// <summary>Draws a slime at rest, with its add-ins, for a thumbnail that is missing.</summary>
    public SceneObject Studio = null!;

    /// <summary>The add-ins' looks, one for each kind, so a redrawn thumbnail shows them as the playing screen did.</summary>
    public List<AddInSource> AddInLooks = new();

    /// <summary>The playing screen's pictures of every slime in every mould, as "Shape (k)/SlimeShape (n)".</summary>
    public SceneObject Tray = null!;

    public AudioClip Pop = null!;

    private readonly Dictionary<string, Sprite> _pictures = new();
    private ShelfStore? _store;
    private bool _removing;
    private readonly HashSet<string> _marked = new(StringComparer.Ordinal);

    public override void Start()
    {
        SceneFlow.ForcePortrait(Runtime);
        Studio.SetActive(false);
        if (Runtime.Services.DataFolder is { } folder) _store = ShelfStore.Open(folder, Runtime.Services.Log);
        if (_store != null)
        {
            foreach (var slime in _store.Slimes)
            {
                bool whole = _store.ThumbnailFault(slime.Id) is not { } fault || Redraw(slime, fault);
                if (whole) _pictures[slime.Id] = PictureOf(slime.Id);
            }
        }
        Refresh();
    }

    private Sprite PictureOf(string id)
    {
        var file = _store!.ThumbnailPath(id);
        return Sprite.FromPicture(file, SlimeKeeper.ThumbnailPixels, SlimeKeeper.ThumbnailPixels, File.GetLastWriteTimeUtc(file).Ticks);
    }

    /// <returns>Whether a new picture is on disk.</returns>
    private bool Redraw(KeptSlime slime, string fault)
    {
        var mould = Tray.Find(SlimeChoice.MouldName(slime.Mould)) ?? Tray.Find(SlimeChoice.MouldName(1));
        var filling = mould?.Find(SlimeChoice.FillingName(slime.Bowl))?.GetComponent<SpriteRenderer>();
        var drawing = Studio.GetComponent<SpriteMesh>()!;
        if (filling?.Sprite is not { } sprite) return false;
        drawing.Sprite = sprite;
        drawing.Pins.Clear();
        foreach (var addIn in slime.AddIns)
        {
            var kept = new Vector2(addIn.X, addIn.Y);
            if (AddInLooks.Find(l => l.Kind == addIn.Kind) is { } look && drawing.AnchorAtRest(kept) is { } anchor)
                drawing.Pins.Add(AddInLook.Pin(look, anchor, kept));
        }
        Studio.SetActive(true);
        var thumbnail = Runtime.Services.Platform.RenderThumbnail(Studio, SlimeFraming.Around(Studio), SlimeKeeper.ThumbnailPixels);
        Studio.SetActive(false);
        if (thumbnail == null || !_store!.SaveThumbnail(slime.Id, thumbnail)) return false;
        Runtime.Services.Log.Log(fault == ShelfStore.MissingThumbnail
            ? $"Shelf: drew the missing thumbnail of slime {slime.Id} again"
            : $"Shelf: the thumbnail of slime {slime.Id} could not be read ({fault}); drew it again");
        return true;
    }

    private void Refresh()
    {
        var slimes = _store?.Slimes ?? Array.Empty<KeptSlime>();
        if (slimes.Count == 0) _removing = false;
        if (!_removing) _marked.Clear();
        Wall.Show(slimes, _pictures, _removing, _marked);
        EmptyNote.SetActive(slimes.Count == 0);
        FullNote.SetActive(_store?.IsFull == true && !_removing);
        BtnRemove.SetActive(slimes.Count > 0 && !_removing);
        BtnDone.SetActive(_removing);
        ConfirmBar.SetActive(_removing);
        ConfirmBar.GetComponent<Button>()!.Interactable = _marked.Count > 0;
        var message = ConfirmBar.Find("Message")!.GetComponent<Text>()!;
        if (_marked.Count == 0) message.Key = PickKey;
        else message.Content = Runtime.Services.Wording.Count(ConfirmKey, _marked.Count);
    }

    private const string PickKey = "shelf.pick";
    private const string ConfirmKey = "shelf.confirm";

    /// <summary>A jar was pressed: its slime opens on the playing screen, or, while a grown-up is removing, it is marked or unmarked.</summary>
    public void Jar_Click(SceneObject jar)
    {
        if (Wall.SlimeIn(jar) is not { } slime) return;
        if (_removing)
        {
            PlayState.Of(Runtime).Sound?.Play_BtnClick();
            if (!_marked.Remove(slime.Id)) _marked.Add(slime.Id);
            Refresh();
            return;
        }
        var play = PlayState.Of(Runtime);
        play.OpenSlime = slime;
        play.ChosenBowl = slime.Bowl;
        play.ChosenMould = slime.Mould;
        play.PouredColour = slime.Colour;
        play.PlayingOpenedFrom = SceneNames.Shelf;
        Runtime.Services.Log.Log($"Shelf: opening slime {slime.Id}");
        SceneFlow.ClickAndGoTo(Runtime, SceneNames.Playing);
    }

    /// <summary>The grown-up confirms: every marked slime leaves the shelf, and removing ends.</summary>
    public void Btn_ConfirmRemove()
    {
        if (_marked.Count == 0) return;
        PlayState.Of(Runtime).Sound?.source.PlayOneShot(Pop);
        foreach (var slime in _store!.Slimes.Where(s => _marked.Contains(s.Id)).ToList()) Remove(slime);
        _removing = false;
        Refresh();
    }

    private void Remove(KeptSlime slime)
    {
        if (!_store!.Remove(slime.Id)) return;
        _pictures.Remove(slime.Id);
        var play = PlayState.Of(Runtime);
        // The slime stays on the playing screen if the child goes back there; leaving it keeps it anew.
        if (play.OpenSlime is KeptSlime open && open.Id == slime.Id) play.OpenSlime = open with { Id = KeptSlime.NewId() };
        Runtime.Services.Log.Log($"Shelf: removed slime {slime.Id}");
    }

    public void Btn_Back() => SceneFlow.ClickAndGoTo(Runtime, PlayState.Of(Runtime).ShelfOpenedFrom ?? SceneNames.MainMenu);

    /// <summary>Taking slimes off cannot be undone once confirmed, so only a grown-up who passes the gate may start it.</summary>
    public void Btn_Remove()
    {
        PlayState.Of(Runtime).Sound?.Play_BtnClick();
        GrownUpsGate.Ask(Runtime, () =>
        {
            _removing = true;
            Refresh();
        });
    }

    /// <summary>Ends removing without taking off the jars still marked.</summary>
    public void Btn_Done()
    {
        PlayState.Of(Runtime).Sound?.Play_BtnClick();
        if (_marked.Count > 0) Runtime.Services.Log.Log($"Shelf: kept the {_marked.Count} marked slimes");
        _removing = false;
        Refresh();
    }
}
