using Gloop.AdSdks;
using Gloop.Engine.Core;

namespace Gloop.Run;

/// <summary>
/// Everything one run of the game carries from screen to screen: the choices made on earlier screens,
/// where the loading screen goes next, and the managers that live for the run. It belongs to the
/// runtime, so it starts empty with each run and is never stored. Each fact is read here and nowhere
/// else; the screens' own names for them are accessors onto this object.
/// </summary>
public sealed class PlayState
{
    public const int SlimeCount = 4;
    public const int MouldCount = 6;

    public static PlayState Of(Runtime runtime) => runtime.State<PlayState>();

    /// <summary>The screen the loading screen opens when its bar is full (<c>Loading.SceneName</c>); none at launch.</summary>
    public string? LoadingTarget { get; set; }

    /// <summary>The bowl chosen on the bowl selection, 1 to 4; 0 until the player has chosen (<see cref="SlimeMixing.SelectionScene.selected_Bowl"/>).</summary>
    public int ChosenBowl { get; set; }

    /// <summary>The mould chosen on the shape screen; 0 until the first choice (<see cref="Finishing.ShapeScene.shapeSelected"/>).</summary>
    public int ChosenMould { get; set; }

    /// <summary>The ball chosen last on the ball selection, 1 to 6; 0 until the first choice (<see cref="Balls.Selection_Ball.selected_ball"/>).</summary>
    public int ChosenBall { get; set; }

    /// <summary>
    /// The slime on the playing screen, or on its way there from the shelf; its id says which shelf
    /// entry it is. None once a new slime is being poured, so that one gets an entry of its own.
    /// </summary>
    public IShelfEntry? OpenSlime { get; set; }

    /// <summary>The bottle poured into the bowl, 1 to 5; 0 before one is poured.</summary>
    public int PouredColour { get; set; }

    /// <summary>The screen the shelf was opened from, where its back control returns.</summary>
    public string? ShelfOpenedFrom { get; set; }

    /// <summary>The screen the playing screen's back control returns to: the shelf for a slime reopened from it; none, the moulds, for a new pour.</summary>
    public string? PlayingOpenedFrom { get; set; }

    /// <summary>The parents' note was accepted during this run (<c>PrivacyPolicy.isPrivacyPolicyShowed</c>).</summary>
    public bool PrivacyAccepted { get; set; }

    /// <summary>
    /// The slime the finishing screens show, 1 to 4. A screen opened without a choice (straight from
    /// the command line during development) shows the first slime rather than find no child.
    /// </summary>
    public int Slime => Math.Clamp(ChosenBowl, 1, SlimeCount);

    /// <summary>The mould the playing screen shows; the first when the screen is opened without a choice.</summary>
    public int Mould => Math.Clamp(ChosenMould, 1, MouldCount);

    // The managers of the run: the first of each claims its place (see PersistentSingleton).
    public EventManager? Hub { get; set; }
    public SoundManager? Sound { get; set; }
    public IRewardedVideos? Ads { get; set; }
    public ScreenShotsScript? Screenshots { get; set; }

    /// <summary>The ad networks the host made for this run, for the ad manager.</summary>
    public AdNetworks? AdNetworks { get; set; }
}
