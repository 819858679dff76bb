using System.Globalization;
using System.Numerics;
using Gloop.Ads;
using Gloop.Engine.Core;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scenes;
using Gloop.Run;

namespace Gloop.Balls;

/// <summary>
/// The six slime balls. An unlocked ball opens the ball play; over a locked one lies a video button
/// that asks for a rewarded video, and the earned reward unlocks that ball for good.
/// </summary>
public sealed class Selection_Ball : TouchScreen
{
    public const int BallCount = 6;
    public const string VideoButtonName = "btn_Video";
    public const string Unlocked = "TRUE";

    /// <summary>The ball chosen last (1 to 6), for the ball play; 0 until the first choice.</summary>
    public int selected_ball
    {
        get => PlayState.Of(Runtime).ChosenBall;
        private set => PlayState.Of(Runtime).ChosenBall = value;
    }

    public List<SceneObject> all_slime_ball = new();

    /// <summary>The settings key of the ball whose video was asked for last on this visit.</summary>
    [RuntimeState] public string CurrentRewaredBool = "";

    private EventManager? _hub;

    protected override DispatchVariant Variant => DispatchVariant.BeganOnly;

    public static string UnlockKey(int ball) => "IS_BALL_" + ball.ToString(CultureInfo.InvariantCulture) + "_UNLOCK";

    public override void Start()
    {
        SceneFlow.ForcePortrait(Runtime);
        CheckLockUnlock();
        _hub = PlayState.Of(Runtime).Hub;
        if (_hub != null) _hub.OnRewardedVideoLoadedSuccfully += UnlockRewardedBall;
    }

    // A reward must never reach a screen that is gone.
    public override void OnDestroy()
    {
        if (_hub != null) _hub.OnRewardedVideoLoadedSuccfully -= UnlockRewardedBall;
        _hub = null;
    }

    public void CheckLockUnlock()
    {
        var settings = Runtime.Services.Settings;
        for (int n = 1; n <= BallCount; n++)
        {
            var fallback = n == 1 ? Unlocked : "FALSE";
            if (settings.GetString(UnlockKey(n), fallback) == Unlocked) VideoButton(all_slime_ball[n - 1]).SetActive(false);
        }
    }

    public override void Touch_Began()
    {
        foreach (var ball in all_slime_ball)
        {
            if (!ball.GetComponent<BoxCollider2D>()!.Bounds.Contains(position) || VideoButton(ball).ActiveSelf) continue;
            selected_ball = ball.GetComponent<DefaultInfo>()!.CurrentSlime;
            SceneFlow.ClickAndGoTo(Runtime, SceneNames.BallPlay);
            break;
        }
        AskForVideoUnderPointer();
    }

    private void AskForVideoUnderPointer()
    {
        var camera = Runtime.MainCamera;
        if (camera == null || Runtime.Input.TouchCount < 1) return;
        var world = camera.ScreenToWorld(Runtime.Input.GetTouch(0).Position);
        var hit = PointQuery.FrontMost(Runtime, new Vector2(world.X, world.Y))?.SceneObject;
        if (hit is not { Name: VideoButtonName, ActiveSelf: true }) return;
        PlayState.Of(Runtime).Sound?.Play_BtnClick();
        CurrentRewaredBool = UnlockKey(hit.GetComponent<DefaultInfo>()!.CurrentSlime);
        PlayState.Of(Runtime).Ads?.ShowPrimaryRewardedVideoAd();
    }

    private void UnlockRewardedBall()
    {
        if (CurrentRewaredBool.Length > 0)
        {
            Runtime.Services.Settings.SetString(CurrentRewaredBool, Unlocked);
            PlayState.Of(Runtime).Sound?.Play_Unlock();
        }
        CheckLockUnlock();
    }

    public void Btn_Back() => SceneFlow.ClickAndGoTo(Runtime, SceneNames.ModeSelection);

    private static SceneObject VideoButton(SceneObject ball) => ball.Find(VideoButtonName)!;
}
