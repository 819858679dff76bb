using Gloop.Engine.Core;
using Gloop.Engine.Platform;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scenes;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI;
using Gloop.Links;

using Gloop.Run;

namespace Gloop.Screens;

/// <summary>
/// The main menu: the pulsing play control, the page links, and a settings control that slides the
/// sound and music switches out and back.
/// </summary>
public sealed class MainMenue : Behaviour
{
    public const float ClosedY = -269f;
    public const float OpenMusicY = -143f;
    public const float OpenSoundY = -204f;

    /// <summary>Where the grown-ups' control stands while the panel is open: beside the two switches.</summary>
    public static readonly System.Numerics.Vector3 OpenCorner = new(48f, -173f, 0f);

    public SceneObject btnPlay = null!;
    public SceneObject btnRateUs = null!;
    public SceneObject btnMoreGame = null!;
    public SceneObject btnSetting = null!;
    public SceneObject btnSound = null!;
    public SceneObject btnMusic = null!;
    public Sprite OnSound = null!;
    public Sprite OffSound = null!;
    public Sprite OnMusic = null!;
    public Sprite OffMusic = null!;
    [RuntimeState] public bool SettingClicked;

    public string DeveloperPageUrl = "";
    public string StorePageUrl = "";
    public string PrivacyPolicyUrl = PageLink.ShippedPrivacyPolicy;

    /// <summary>The grown-ups' corner's control, which comes out with the switches.</summary>
    public SceneObject btnCorner = null!;

    public override void Start()
    {
        Runtime.Services.Platform.SleepTimeout = SleepTimeout.NeverSleep;
        SceneFlow.ForcePortrait(Runtime);
        Runtime.Tweens.Scale(btnPlay, 1.1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        if (Runtime.Services.Platform.IsIPhone)
        {
            btnRateUs.SetActive(false);
            btnMoreGame.SetActive(false);
        }
    }

    public void Btn_Click(string btn)
    {
        switch (btn)
        {
            case "btnPlay":
                SceneFlow.ClickAndGoTo(Runtime, SceneNames.BowlSelection);
                break;
            case "btnMoreGame":
                Sound.Play_BtnClick();
                PageLink.Open(Runtime, DeveloperPageUrl);
                break;
            case "btnRateus":
                Sound.Play_BtnClick();
                PageLink.Open(Runtime, StorePageUrl);
                break;
        }
    }

    public void PrivacyPolicy() => PageLink.Open(Runtime, PrivacyPolicyUrl);

    /// <summary>The way into the slime-ball mode: the mode selection, where the balls are one of the two choices.</summary>
    public void Btn_Balls() => SceneFlow.ClickAndGoTo(Runtime, SceneNames.ModeSelection);

    /// <summary>The shelf of kept slimes; its back control comes back here.</summary>
    public void Btn_Shelf()
    {
        PlayState.Of(Runtime).ShelfOpenedFrom = SceneNames.MainMenu;
        SceneFlow.ClickAndGoTo(Runtime, SceneNames.Shelf);
    }

    /// <summary>The grown-ups' corner, past the gate.</summary>
    public void BtnCorner_Click()
    {
        Sound.Play_BtnClick();
        Corner.GrownUpsCorner.Ask(Runtime);
    }

    public void OnSoundBtnClick()
    {
        Sound.Play_BtnClick();
        var hub = PlayState.Of(Runtime).Hub!;
        Switch(btnSound, Sound.IsSoundOn, OnSound, OffSound, hub.RaiseSoundOn, hub.RaiseSoundOff);
    }

    public void OnMusicBtnClick()
    {
        Sound.Play_BtnClick();
        var hub = PlayState.Of(Runtime).Hub!;
        Switch(btnMusic, Sound.IsMusicOn, OnMusic, OffMusic, hub.RaiseMusicOn, hub.RaiseMusicOff);
    }

    /// <summary>Flips a switch: the picture is an override, so the image's own sprite stays as the scene gave it.</summary>
    private static void Switch(SceneObject control, bool isOn, Sprite onPicture, Sprite offPicture, Action raiseOn, Action raiseOff)
    {
        var image = control.GetComponent<Image>()!;
        if (isOn)
        {
            image.OverrideSprite = offPicture;
            raiseOff();
        }
        else
        {
            image.OverrideSprite = onPicture;
            raiseOn();
        }
    }

    public void BtnSetting_Click()
    {
        Sound.Play_BtnClick();
        var setting = btnSetting.GetComponent<Button>()!;
        setting.Interactable = false;
        var tweens = Runtime.Tweens;
        var panel = tweens.Sequence(SceneObject);
        if (SettingClicked)
        {
            SettingClicked = false;
            panel.Append(tweens.LocalMoveY(btnSound, ClosedY, 0.2f).SetEase(Ease.InBack))
                .Append(tweens.LocalMoveY(btnMusic, ClosedY, 0.3f).SetEase(Ease.InBack))
                .Join(tweens.LocalMove(btnCorner, new System.Numerics.Vector3(0f, ClosedY, 0f), 0.3f).SetEase(Ease.InBack));
        }
        else
        {
            SettingClicked = true;
            panel.Append(tweens.LocalMoveY(btnMusic, OpenMusicY, 0.3f).SetEase(Ease.OutBack))
                .Join(tweens.LocalMove(btnCorner, OpenCorner, 0.3f).SetEase(Ease.OutBack))
                .Append(tweens.LocalMoveY(btnSound, OpenSoundY, 0.2f).SetEase(Ease.OutBack));
        }
        panel.AppendCallback(() =>
        {
            setting.Interactable = true;
            StateTrace.Ready(btnSetting);
        });
    }

    private SoundManager Sound => PlayState.Of(Runtime).Sound!;
}
