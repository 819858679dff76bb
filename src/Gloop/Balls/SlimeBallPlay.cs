/*
 * Switches on one of six ball objects when the screen starts, picked by the ChosenBall number that
 * the ball selection left in PlayState, and leads back to that selection or to the main menu.
 */
using Gloop.Engine.Core;
using Gloop.Run;

namespace Gloop.Balls;

/// <summary>The ball play: shows the ball chosen on the ball selection and carries the back and home controls.</summary>
public sealed class SlimeBallPlay : Behaviour
{
    public SceneObject Ball_1 = null!;
    public SceneObject Ball_2 = null!;
    public SceneObject Ball_3 = null!;
    public SceneObject Ball_4 = null!;
    public SceneObject Ball_5 = null!;
    public SceneObject Ball_6 = null!;

    public override void Start()
    {
        SceneFlow.ForcePortrait(Runtime);
        // ChosenBall is 0 until a first choice, which lands on the null arm, so no ball is
        // switched on. Nothing here switches a ball off either.
        var ball = PlayState.Of(Runtime).ChosenBall switch
        {
            1 => Ball_1,
            2 => Ball_2,
            3 => Ball_3,
            4 => Ball_4,
            5 => Ball_5,
            6 => Ball_6,
            _ => null,
        };
        ball?.SetActive(true);
    }

    public void Btn_Back() => SceneFlow.ClickAndGoTo(Runtime, SceneNames.BallSelection);

    public void Btn_Home() => SceneFlow.ClickAndGoTo(Runtime, SceneNames.MainMenu);
}
