using System.Numerics;
using Gloop.Audio.Stretch;
using Gloop.Engine.Audio.Sources;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Meshes;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scenes;
using Gloop.Engine.Tweening;
using Gloop.Finishing.AddIns;
using Gloop.Links;
using Gloop.Run;

namespace Gloop.Finishing;

/// <summary>
/// Free play with the finished slime: any number of fingers each grab the bone under them and stretch
/// the slime's mesh; a lifted finger lets its bone slide home. Unlike the other screens every finger
/// counts, each tracked by its id.
/// </summary>
public sealed class PlayingScene : Behaviour
{
    public const float SlideHomeSeconds = 0.5f;

    /// <summary>How far a grab box reaches towards the nearest other grab point, as a share of the way.</summary>
    private const float GrabBoxReach = 0.7f;

    public SceneObject Hand1 = null!;
    public SceneObject Hand2 = null!;
    public SceneObject btnRateus = null!;
    public SceneObject btnMoreGame = null!;
    public SceneObject Tray = null!;
    public List<SceneObject> BoneList = new();
    public SceneObject obj = null!;
    [RuntimeState] public SceneObject? innerShape;

    /// <summary>What the child stuck on the slime; kept with the slime and put back when it is opened again.</summary>
    public SlimeAddIns AddIns = null!;

    public string DeveloperPageUrl = "";
    public string StorePageUrl = "";

    private Camera _camera = null!;
    private SpriteMesh _mesh = null!;

    /// <summary>Where each finger that took a bone came down, until it moves: a finger that never moves is a tap.</summary>
    private readonly Dictionary<int, Vector2> _tapping = new();

    /// <summary>How far, in window pixels, a finger may wander and still count as tapping.</summary>
    private const float TapSlack = 6f;

    public override void Start()
    {
        SceneFlow.ForcePortrait(Runtime);
        _camera = SceneObject.GetComponent<Camera>()!;
        innerShape = FindInnerShape();
        _mesh = obj.GetComponent<SpriteMesh>()!;
        if (innerShape?.GetComponent<SpriteRenderer>()?.Sprite is { } picture)
        {
            _mesh.Sprite = picture;
            if (innerShape.Parent?.GetComponent<MouldShape>() is { } mould) FitToMould(_mesh, mould);
        }

        Runtime.Tweens.LocalMove(Hand1, new Vector3(1.61f, -0.4f, 0f), 2f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Restart);
        Runtime.Tweens.LocalMove(Hand2, new Vector3(-1.84f, -3.1f, 0f), 2f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Restart);
        if (Runtime.Services.Platform.IsIPhone)
        {
            btnRateus.SetActive(false);
            btnMoreGame.SetActive(false);
        }
        foreach (var bone in BoneList) Info(bone).DefaultPos = bone.LocalPosition;
    }

    /// <summary>
    /// Lays the mesh over the mould's own silhouette and puts the bones on its grab points before they
    /// are bound, so every mould stretches from inside its outline. Done here, before the first frame
    /// draws, so a first pull never waits for the weights.
    /// </summary>
    private void FitToMould(SpriteMesh mesh, MouldShape mould)
    {
        var picture = mesh.Sprite!;
        int count = Math.Min(BoneList.Count, mould.GrabPoints.Count);
        var places = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            places[i] = MouldShape.LocalOf(mould.GrabPoints[i], picture);
            BoneList[i].LocalPosition = new Vector3(places[i], BoneList[i].LocalPosition.Z);
        }
        for (int i = 0; i < count; i++)
            if (BoneList[i].GetComponent<BoxCollider2D>() is { } box) box.Size = Vector2.Min(box.Size, new Vector2(GrabBoxSide(places, i)));
        mesh.Area = MeshArea.Outline;
        mesh.Outline = mould.Outline;
        mesh.Rebuild();
        AddIns.Outline = new SlimeOutline(mould.Outline.Select(p => MouldShape.LocalOf(p, picture)).ToList());
    }

    /// <summary>
    /// A grab box stops short of its neighbours' points (boxes are square, so the nearest neighbour is
    /// the nearest in the larger of the two axes): a finger laid on a grab point always takes that one.
    /// </summary>
    private static float GrabBoxSide(Vector2[] places, int index)
    {
        float nearest = float.MaxValue;
        for (int j = 0; j < places.Length; j++)
        {
            if (j == index) continue;
            var d = Vector2.Abs(places[j] - places[index]);
            nearest = MathF.Min(nearest, MathF.Max(d.X, d.Y));
        }
        return 2f * GrabBoxReach * nearest;
    }

    /// <summary>The chosen mould's filling of the chosen slime.</summary>
    private SceneObject FindInnerShape()
    {
        var play = PlayState.Of(Runtime);
        return SlimeChoice.Child(SlimeChoice.Child(Tray, SlimeChoice.MouldName(play.Mould)), SlimeChoice.FillingName(play.Slime));
    }

    public override void Update()
    {
        var input = Runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began) Began(touch);
            else if (touch.Phase == TouchPhase.Ended) Ended(touch, "touch ended");
            else if (touch.Phase == TouchPhase.Canceled) Ended(touch, "touch cancelled");
            else if (touch.Phase == TouchPhase.Moved) Moved(touch);
        }
    }

    private void Began(Touch touch)
    {
        Runtime.Services.Log.Log("touch began");
        // A finger that begins has ended whatever it held before, even if its end never arrived.
        if (HeldBy(touch.FingerId) is { } stale) SlideHome(stale);
        var p = getTouchPosition(touch.Position);
        var bone = BoneUnder(p);
        if (AddIns.TryGrab(touch.FingerId, p, bone == null ? null : new Vector2(bone.Position.X, bone.Position.Y))) return;
        if (bone == null) return;
        Hand1.SetActive(false);
        Hand2.SetActive(false);
        StretchVoice.Touched(bone);
        Info(bone).fingerID = touch.FingerId;
        Runtime.Tweens.Kill(bone);
        SlimeJelly.Calm(_mesh, bone);
        _tapping[touch.FingerId] = touch.Position;
    }

    /// <summary>The first bone in the list whose grab box holds the point.</summary>
    private SceneObject? BoneUnder(Vector2 p)
    {
        foreach (var bone in BoneList)
            if (bone.GetComponent<BoxCollider2D>() is { } box && bone.ActiveInHierarchy && box.Bounds.Contains(p)) return bone;
        return null;
    }

    /// <summary>A lifted or cancelled finger lets its bone slide home; a cancelled one must not leave it stuck.</summary>
    private void Ended(Touch touch, string logLine)
    {
        Runtime.Services.Log.Log(logLine);
        bool tapped = _tapping.Remove(touch.FingerId);
        if (HeldBy(touch.FingerId) is not { } bone) return;
        SlideHome(bone);
        if (tapped && touch.Phase == TouchPhase.Ended) SlimeJelly.Dent(_mesh, bone, Middle());
    }

    /// <summary>The slime's middle now, where its first bone sits at home.</summary>
    private Vector2 Middle()
    {
        var home = BoneList[0].Parent is { } parent ? parent.TransformPoint(Info(BoneList[0]).DefaultPos) : Info(BoneList[0]).DefaultPos;
        return new Vector2(home.X, home.Y);
    }

    private void SlideHome(SceneObject bone)
    {
        Runtime.Tweens.Kill(bone);
        bone.GetComponent<StretchVoice>()?.LetGo();
        var info = Info(bone);
        var from = new Vector2(bone.Position.X, bone.Position.Y);
        var home = bone.Parent is { } parent ? parent.TransformPoint(info.DefaultPos) : info.DefaultPos;
        SlimeJelly.AfterSlide(Runtime.Tweens.LocalMove(bone, info.DefaultPos, SlideHomeSeconds), _mesh, bone, from, new Vector2(home.X, home.Y));
        info.fingerID = DefaultInfo.NoFinger;
    }

    private void Moved(Touch touch)
    {
        Runtime.Services.Log.Log("touch is moving");
        if (HeldBy(touch.FingerId) is not { } bone) return;
        if (_tapping.TryGetValue(touch.FingerId, out var down) && Vector2.Distance(down, touch.Position) > TapSlack) _tapping.Remove(touch.FingerId);
        var p = getTouchPosition(touch.Position);
        bone.Position = new Vector3(p.X, p.Y, 0f);
    }

    private SceneObject? HeldBy(int fingerId)
    {
        foreach (var bone in BoneList)
            if (Info(bone).fingerID == fingerId) return bone;
        return null;
    }

    /// <summary>A window point as a world point, through this screen's own camera at its own depth.</summary>
    public Vector2 getTouchPosition(Vector2 touchPosition)
    {
        var world = _camera.ScreenToWorld(touchPosition, SceneObject.Position.Z);
        return new Vector2(world.X, world.Y);
    }

    private static DefaultInfo Info(SceneObject bone) => bone.GetComponent<DefaultInfo>()!;

    public void Btn_Home() => SceneFlow.ClickAndGoTo(Runtime, SceneNames.MainMenu);

    public void Btn_Replay() => SceneFlow.ClickAndGoTo(Runtime, SceneNames.BowlSelection);

    /// <summary>
    /// Back returns a new slime to the moulds and a reopened one to the shelf, as a pour there would make
    /// yet another slime. Coming back out of the shelf, its own back then leads home rather than round to
    /// this screen again.
    /// </summary>
    public void Btn_Back()
    {
        var play = PlayState.Of(Runtime);
        if (play.PlayingOpenedFrom == SceneNames.Shelf) play.ShelfOpenedFrom = SceneNames.MainMenu;
        SceneFlow.ClickAndGoTo(Runtime, play.PlayingOpenedFrom ?? SceneNames.Shape);
    }

    public void Btn_Shelf()
    {
        PlayState.Of(Runtime).ShelfOpenedFrom = SceneNames.Playing;
        SceneFlow.ClickAndGoTo(Runtime, SceneNames.Shelf);
    }

    public void Btn_Moregame()
    {
        PlayState.Of(Runtime).Sound?.Play_StarParticle();
        PageLink.Open(Runtime, DeveloperPageUrl);
    }

    public void Btn_Rateus()
    {
        PlayState.Of(Runtime).Sound?.Play_StarParticle();
        PageLink.Open(Runtime, StorePageUrl);
    }
}
