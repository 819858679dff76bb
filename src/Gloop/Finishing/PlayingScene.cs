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

    public override void Start()
    {
        SceneFlow.ForcePortrait(Runtime);
        _camera = SceneObject.GetComponent<Camera>()!;
        innerShape = FindInnerShape();
        if (innerShape?.GetComponent<SpriteRenderer>()?.Sprite is { } picture && obj.GetComponent<SpriteMesh>() is { } mesh)
            mesh.Sprite = picture;

        Runtime.Tweens.LocalMove(Hand1, new Vector3(1.61f, -0.4f, 0f), 2f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Restart);
        Runtime.Tweens.LocalMove(Hand2, new Vector3(-1.84f, -3.1f, 0f), 2f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Restart);
        if (Runtime.Services.Platform.IsIPhone)
        {
            btnRateus.SetActive(false);
            btnMoreGame.SetActive(false);
        }
        foreach (var bone in BoneList) Info(bone).DefaultPos = bone.LocalPosition;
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
        if (AddIns.TryGrab(touch.FingerId, p)) return;
        foreach (var bone in BoneList)
        {
            if (bone.GetComponent<BoxCollider2D>() is not { } box || !bone.ActiveInHierarchy || !box.Bounds.Contains(p)) continue;
            Hand1.SetActive(false);
            Hand2.SetActive(false);
            if (bone.GetComponent<AudioSource>() is { } sound)
            {
                sound.Stop();
                sound.Play();
            }
            bone.GetComponent<StretchVoice>()?.Hold();
            Info(bone).fingerID = touch.FingerId;
            Runtime.Tweens.Kill(bone);
            return;
        }
    }

    /// <summary>A lifted or cancelled finger lets its bone slide home; a cancelled one must not leave it stuck.</summary>
    private void Ended(Touch touch, string logLine)
    {
        Runtime.Services.Log.Log(logLine);
        if (HeldBy(touch.FingerId) is { } bone) SlideHome(bone);
    }

    private void SlideHome(SceneObject bone)
    {
        Runtime.Tweens.Kill(bone);
        bone.GetComponent<StretchVoice>()?.LetGo();
        var info = Info(bone);
        SettleWobble.After(Runtime, Runtime.Tweens.LocalMove(bone, info.DefaultPos, SlideHomeSeconds), bone, info.DefaultPos);
        info.fingerID = DefaultInfo.NoFinger;
    }

    private void Moved(Touch touch)
    {
        Runtime.Services.Log.Log("touch is moving");
        if (HeldBy(touch.FingerId) is not { } bone) return;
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
