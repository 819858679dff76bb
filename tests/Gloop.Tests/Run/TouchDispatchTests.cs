/*
 * Checks how a TouchScreen turns finger events into calls of its began, moved and ended handlers.
 * Screen() builds a small runtime holding a main camera and one RecordingScreen, which notes each
 * call with the point it saw. The tests feed fingers in screen coordinates and compare the notes
 * with world points. Two rules shape the expected values: a moved finger is reported 0.6 above
 * where it is, and a screen that holds an item listens to the holding finger alone.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Rendering;
using Gloop.Tests.Harness;
using Xunit;
using Gloop.Run;

namespace Gloop.Tests.Run;

public class TouchDispatchTests
{
    private sealed class RecordingScreen : TouchScreen
    {
        public DispatchVariant Mode = DispatchVariant.AllPhases;
        /// <summary>
        /// Off by default, so a began leaves nothing held unless a test asks for it.
        /// </summary>
        public bool Grabs;
        public readonly List<(string Call, Vector2 At)> Calls = new();
        /// <summary>
        /// Read from the field, so a test picks the variant through Mode without a subclass of its
        /// own.
        /// </summary>
        protected override DispatchVariant Variant => Mode;

        public override void Touch_Began()
        {
            Calls.Add(("began", position));
            // The screen's own object stands in as the held item, which saves building a second
            // one.
            if (Grabs) selectedItem = SceneObject;
        }

        public override void Touch_Moved() => Calls.Add(("moved", position));

        public override void Touch_Ended()
        {
            Calls.Add(("ended", position));
            // Letting go on each end frees the screen for another finger; the holding test relies
            // on it when finger 3 begins after finger 0 has ended.
            selectedItem = null;
        }
    }

    /// <summary>
    /// Hands the harness over undisposed, so each caller takes it into a using of its own. No scene
    /// is loaded: the camera is there for turning screen points into world points, and one frame
    /// runs before the first touch.
    /// </summary>
    private static (GameHarness, RecordingScreen) Screen(DispatchVariant variant = DispatchVariant.AllPhases)
    {
        var game = new GameHarness();
        var camera = new SceneObject("Main Camera") { LocalPosition = new Vector3(0, 0, -10) };
        camera.AddComponent(new Camera { IsMain = true });
        game.Runtime.Add(camera);
        var holder = new SceneObject("Screen");
        var screen = new RecordingScreen { Mode = variant };
        holder.AddComponent(screen);
        game.Runtime.Add(holder);
        game.Step();
        return (game, screen);
    }

    private static Vector2 Screenpoint(float x, float y) => GameHarness.WorldToScreen(new Vector2(x, y));

    [Fact]
    public void Each_phase_calls_its_handler_and_only_a_move_lifts_the_point()
    {
        var (game, screen) = Screen();
        using var _ = game;
        game.Finger(Screenpoint(1f, 2f), TouchPhase.Began);
        game.Finger(Screenpoint(1.5f, 2f), TouchPhase.Moved);
        game.Finger(Screenpoint(1.5f, 2f), TouchPhase.Stationary);
        game.Finger(Screenpoint(2f, -1f), TouchPhase.Ended);
        Assert.Equal(new[] { "began", "moved", "ended" }, screen.Calls.Select(c => c.Call));
        AssertNear(new Vector2(1f, 2f), screen.Calls[0].At);
        // The finger is at y = 2 and the move reports 2 + 0.6 = 2.6, while the began and the end
        // give the bare point.
        AssertNear(new Vector2(1.5f, 2.6f), screen.Calls[1].At);
        AssertNear(new Vector2(2f, -1f), screen.Calls[2].At);
    }

    [Fact]
    public void A_still_finger_calls_nothing_and_a_cancelled_one_ends_like_a_release()
    {
        var (game, screen) = Screen();
        using var _ = game;
        game.Finger(Screenpoint(1f, 1f), TouchPhase.Began);
        game.Finger(Screenpoint(3f, 3f), TouchPhase.Stationary);
        // The still finger was given at (3, 3), yet the point stays at the began's (1, 1): a
        // stationary phase does not update it.
        AssertNear(new Vector2(1f, 1f), screen.position);
        game.Finger(Screenpoint(3f, 3f), TouchPhase.Canceled);
        // Five frames without a finger show that the cancelled touch ends once and is not ended
        // again later.
        game.Step(5);
        Assert.Equal(new[] { "began", "ended" }, screen.Calls.Select(c => c.Call));
        AssertNear(new Vector2(3f, 3f), screen.Calls[1].At);
    }

    [Fact]
    public void While_an_item_is_held_only_its_finger_reaches_the_screen()
    {
        var (game, screen) = Screen();
        using var _ = game;
        screen.Grabs = true;
        game.Finger(Screenpoint(1f, 1f), TouchPhase.Began, fingerId: 0);
        Assert.Equal(0, screen.HoldingFinger);

        // A second finger comes first in the list; the holding one waits behind it.
        game.Fingers(new Touch(1, Screenpoint(-2f, -2f), TouchPhase.Began), new Touch(0, Screenpoint(1f, 1f), TouchPhase.Stationary));
        // Both fingers move, but only finger 0 is heard although it stands second; its y of 1 is
        // lifted to 1.6.
        game.Fingers(new Touch(1, Screenpoint(-1f, -1f), TouchPhase.Moved), new Touch(0, Screenpoint(2f, 1f), TouchPhase.Moved));
        game.Fingers(new Touch(1, Screenpoint(-1f, -1f), TouchPhase.Ended), new Touch(0, Screenpoint(2f, 1f), TouchPhase.Stationary));
        Assert.Equal(new[] { "began", "moved" }, screen.Calls.Select(c => c.Call));
        AssertNear(new Vector2(2f, 1.6f), screen.Calls[1].At);

        // The holding id beginning again means its end was lost: the old touch ends first.
        game.Finger(Screenpoint(0f, 0f), TouchPhase.Began, fingerId: 0);
        Assert.Equal(new[] { "began", "moved", "ended", "began" }, screen.Calls.Select(c => c.Call));
        game.Finger(Screenpoint(0f, 0f), TouchPhase.Ended, fingerId: 0);
        Assert.Equal(DefaultInfo.NoFinger, screen.HoldingFinger);
        game.Finger(Screenpoint(1f, 0f), TouchPhase.Began, fingerId: 3);
        Assert.Equal(3, screen.HoldingFinger);
    }

    [Fact]
    public void Only_the_first_touch_counts()
    {
        var (game, screen) = Screen();
        using var _ = game;
        // With nothing held, the first touch in the list decides. Finger 0 is still and calls
        // nothing, and finger 1 behind it is not looked at, even when it begins.
        game.Fingers(new Touch(0, Screenpoint(1f, 1f), TouchPhase.Stationary), new Touch(1, Screenpoint(-2f, -2f), TouchPhase.Began));
        game.Fingers(new Touch(0, Screenpoint(1f, 1f), TouchPhase.Stationary), new Touch(1, Screenpoint(-1f, -1f), TouchPhase.Moved));
        Assert.Empty(screen.Calls);
    }

    [Fact]
    public void The_began_only_variant_updates_the_point_but_acts_on_beginnings_alone()
    {
        var (game, screen) = Screen(DispatchVariant.BeganOnly);
        using var _ = game;
        game.Finger(Screenpoint(0f, 0f), TouchPhase.Began);
        game.Finger(Screenpoint(1f, 0f), TouchPhase.Moved);
        // No handler ran for the move, but the point followed it with the usual lift, 0 + 0.6; the
        // end then sets it to the bare (2, 0).
        AssertNear(new Vector2(1f, 0.6f), screen.position);
        game.Finger(Screenpoint(2f, 0f), TouchPhase.Ended);
        AssertNear(new Vector2(2f, 0f), screen.position);
        Assert.Equal(new[] { "began" }, screen.Calls.Select(c => c.Call));
    }

    [Fact]
    public void No_finger_calls_nothing()
    {
        var (game, screen) = Screen();
        using var _ = game;
        game.Step(30);
        Assert.Empty(screen.Calls);
    }

    /// <summary>
    /// The margin of 0.01 takes up rounding on the way from world to screen and back, and is small
    /// enough that a missing lift of 0.6 still fails.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(actual.X, expected.X - 0.01f, expected.X + 0.01f);
        Assert.InRange(actual.Y, expected.Y - 0.01f, expected.Y + 0.01f);
    }
}
