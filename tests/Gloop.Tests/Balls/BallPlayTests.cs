/*
 * Drives the ball play scene in a simulated game by feeding it finger phases and reading back
 * piece positions, recorded voices and the item a piece's drag component holds. Each test enters
 * the scene through Play with its own harness, so no state carries over between tests. Points are
 * planned in world units and turned into screen points by Screen just before they are sent. A
 * gesture has to be fed in touch order, Began first, because a piece is taken up only by a touch
 * that begins on it.
 */
using System.Numerics;
using Gloop.Balls;
using Gloop.Engine.Input;
using Gloop.Engine.Rendering;
using Gloop.Tests.Harness;
using static Gloop.Tests.Balls.BallScreens;
using Gloop.Run;

namespace Gloop.Tests.Balls;

public class BallPlayTests
{
    /// <summary>
    /// Both paths lie under ball 3, so a test that uses them has to enter with Play(3); with
    /// another choice that ball is inactive.
    /// </summary>
    private const string Lobe = "Ball_3/Lobe (2)";
    private const string Body = "Ball_3/Body";

    private static Vector2 Screen(Vector2 world) => GameHarness.WorldToScreen(world);

    /// <summary>The squelches played; one piece is touched at a time here, and each touch plays a different one.</summary>
    private static List<RecordedVoice> VoicesOf(GameHarness game, string piece)
    {
        // Fails here if the piece has no clip at all, rather than later as a puzzling empty list.
        Assert.NotNull(game.Get<Gloop.Engine.Audio.Sources.AudioSource>(piece).Clip);
        // The filter goes by clip over every recorded voice, stopped ones included, and does not
        // look at the piece. The result belongs to the piece only while a test touches no other.
        return game.Audio.Voices.Where(v => Gloop.Audio.SoundRecipes.Squelches.Contains(v.Clip)).ToList();
    }

    /// <summary>
    /// 0 and 7 are the nearest values on either side of the valid range. The scene is entered twice
    /// because using one control already starts leaving it, so the other needs a fresh start.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_choice_outside_1_to_6_shows_no_ball_and_both_controls_still_work(int chosen)
    {
        using (var game = Play(chosen))
        {
            Assert.All(Enumerable.Range(1, 6), n => Assert.False(game.Find($"Ball_{n}").ActiveSelf));
            game.Click("Canvas/BtnBack");
            Assert.Equal(SceneNames.BallSelection, game.Play.LoadingTarget);
        }
        using (var game = Play(chosen))
        {
            game.Click("Canvas/BtnHome");
            Assert.Equal(SceneNames.MainMenu, game.Play.LoadingTarget);
            // The click only sets the target; the scene changes after the loading screen, so time
            // has to pass before it is read.
            game.Wait(5.2f);
            Assert.Equal(SceneNames.MainMenu, game.Scene);
            Assert.Equal(0, game.Runtime.FaultCount);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void The_chosen_ball_alone_is_shown(int chosen)
    {
        using var game = Play(chosen);
        // Comparing all six flags catches a second visible ball as well as a missing one: for 4
        // the expected row is false, false, false, true, false, false.
        Assert.Equal(Enumerable.Range(1, 6).Select(n => n == chosen), Enumerable.Range(1, 6).Select(n => game.Find($"Ball_{n}").ActiveSelf));
        Assert.Equal(SceneFlow.PortraitAspect, game.Runtime.MainCamera!.Aspect);
    }

    [Fact]
    public void A_pulled_piece_follows_the_finger_with_its_sound_and_glides_home_over_three_seconds_easing_out()
    {
        using var game = Play(3);
        var lobe = game.Find(Lobe);
        // Resting places are taken before the first touch, as they are what the glide home and the
        // unmoved body are measured against.
        var home = lobe.LocalPosition;
        var bodyHome = game.Find(Body).LocalPosition;
        var start = game.World(Lobe);
        game.Finger(Screen(start), TouchPhase.Began);
        var voice = Assert.Single(VoicesOf(game, Lobe));
        Assert.True(voice.IsPlaying);
        // A finger that rests without moving must not shift the piece: the drag offset comes in
        // only with the first move.
        game.Finger(Screen(start), TouchPhase.Stationary);
        Assert.Equal(home, lobe.LocalPosition);

        var pulled = start + new Vector2(1.5f, 2f);
        game.Finger(Screen(pulled), TouchPhase.Moved);
        // While dragged, the piece sits DragOffset above the finger rather than under it.
        AssertNear(new Vector3(pulled.X, pulled.Y + TouchScreen.DragOffset, 0f), lobe.Position);
        Assert.Equal(bodyHome, game.Find(Body).LocalPosition);

        // The stretch sound is known by its stream name, not by a squelch clip. It is fetched
        // before the release so that the same voice can be checked afterwards.
        var stretch = Assert.Single(game.Audio.Voices, v => v.Clip == RecordingAudio.StreamName);
        game.Finger(Screen(pulled), TouchPhase.Ended);
        // Letting go stops the piece's own sounds at once; the glide home is an effect of the sound manager.
        Assert.False(voice.IsPlaying);
        Assert.False(stretch.IsPlaying);
        Assert.Equal("glide", game.Audio.Played.Last());
        var released = lobe.LocalPosition;
        game.Wait(1.5f);
        // The share of the way home covered after half of the three seconds. A sine ease-out gives
        // sin(0.5 * π/2) = sin(π/4), about 0.707, where an even glide would give 0.5; the band of
        // 0.02 allows for frame steps.
        float done = Vector3.Distance(released, lobe.LocalPosition) / Vector3.Distance(released, home);
        Assert.InRange(done, MathF.Sin(MathF.PI / 4f) - 0.02f, MathF.Sin(MathF.PI / 4f) + 0.02f);
        game.Wait(1.5f);
        AssertNear(home, lobe.LocalPosition);
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    [Fact]
    public void Grabbing_a_gliding_piece_stops_it_where_it_is_and_restarts_its_sound()
    {
        using var game = Play(3);
        var lobe = game.Find(Lobe);
        var start = game.World(Lobe);
        game.Finger(Screen(start), TouchPhase.Began);
        game.Finger(Screen(start + new Vector2(0f, 2.5f)), TouchPhase.Moved);
        game.Finger(Screen(start + new Vector2(0f, 2.5f)), TouchPhase.Ended);
        // A sixth of the glide has passed, so with the sine easing the piece is about a quarter of
        // the way home and still moving.
        game.Wait(0.5f);

        // The second touch has to begin where the piece is now, not where it started, or it would
        // miss it.
        var caught = game.World(Lobe);
        game.Finger(Screen(caught), TouchPhase.Began);
        var there = lobe.LocalPosition;
        // Had the glide not been stopped by the grab, it would carry the piece on during this
        // wait.
        game.Wait(0.5f);
        Assert.Equal(there, lobe.LocalPosition);
        var voices = VoicesOf(game, Lobe);
        Assert.Equal(2, voices.Count);
        // Voices are listed in the order they started, so the first belongs to the first grab and
        // the second to the catch.
        Assert.False(voices[0].IsPlaying);
        Assert.True(voices[1].IsPlaying);
        Assert.NotNull(game.Get<SlimeDrage>(Lobe).selectedItem);
    }

    [Fact]
    public void A_touch_that_begins_outside_every_piece_moves_nothing_and_plays_nothing()
    {
        using var game = Play(3);
        int voices = game.Audio.Voices.Count;
        // All children of the ball are recorded, strands as well as pieces, so nothing may shift
        // even slightly.
        var positions = game.Find("Ball_3").Children.Select(c => c.LocalPosition).ToList();
        var empty = new Vector2(-3f, 3.5f);
        game.Finger(Screen(empty), TouchPhase.Began);
        // Sliding on after the touch has begun must not pick anything up: where the finger came
        // down decides.
        game.Finger(Screen(new Vector2(0f, -0.9f)), TouchPhase.Moved);
        game.Finger(Screen(new Vector2(0f, -0.9f)), TouchPhase.Ended);
        Assert.Equal(voices, game.Audio.Voices.Count);
        Assert.Equal(positions, game.Find("Ball_3").Children.Select(c => c.LocalPosition).ToList());
    }

    [Fact]
    public void A_cancelled_touch_lets_go_like_a_release_and_a_later_touch_elsewhere_moves_nothing()
    {
        using var game = Play(3);
        var lobe = game.Find(Lobe);
        var home = lobe.LocalPosition;
        var start = game.World(Lobe);
        game.Finger(Screen(start), TouchPhase.Began);
        game.Finger(Screen(start + new Vector2(1f, 1f)), TouchPhase.Moved);
        game.Finger(Screen(start + new Vector2(1f, 1f)), TouchPhase.Canceled);
        var voice = Assert.Single(VoicesOf(game, Lobe));
        Assert.False(voice.IsPlaying);
        Assert.Null(game.Get<SlimeDrage>(Lobe).selectedItem);

        var elsewhere = new Vector2(-3f, 4f);
        game.Finger(Screen(elsewhere), TouchPhase.Began);
        game.Finger(Screen(elsewhere + new Vector2(1f, -1f)), TouchPhase.Moved);
        // The glide home takes three seconds and the new finger is still down for all of it; if
        // that finger steered the piece, it would not end at home.
        game.Wait(3f);
        AssertNear(home, lobe.LocalPosition);
        game.Finger(Screen(elsewhere + new Vector2(1f, -1f)), TouchPhase.Ended);
    }

    [Fact]
    public void A_piece_follows_only_the_finger_that_grabbed_it()
    {
        using var game = Play(3);
        var lobe = game.Find(Lobe);
        var start = game.World(Lobe);
        game.Finger(Screen(start), TouchPhase.Began, fingerId: 0);
        // Finger 0 stays down (pinned) while a second finger, listed first, drags across the screen.
        var far = new Vector2(-3f, 4f);
        // The other finger comes first in the list, so code that simply took the first touch would
        // follow the wrong one.
        game.Fingers(new Touch(1, Screen(far), TouchPhase.Began), new Touch(0, Screen(start), TouchPhase.Stationary));
        game.Fingers(new Touch(1, Screen(far + Vector2.One), TouchPhase.Moved), new Touch(0, Screen(start), TouchPhase.Stationary));
        game.Fingers(new Touch(1, Screen(far + Vector2.One), TouchPhase.Ended), new Touch(0, Screen(start), TouchPhase.Stationary));
        Assert.Same(lobe, game.Get<SlimeDrage>(Lobe).selectedItem);
        // No drag offset is expected here, because the finger that holds the piece has not moved
        // yet.
        AssertNear(new Vector3(start, 0f), lobe.Position);

        game.Finger(Screen(start + new Vector2(0.5f, 0f)), TouchPhase.Moved, fingerId: 0);
        AssertNear(new Vector3(start.X + 0.5f, start.Y + TouchScreen.DragOffset, 0f), lobe.Position);
        game.Finger(Screen(start + new Vector2(0.5f, 0f)), TouchPhase.Ended, fingerId: 0);
        Assert.Null(game.Get<SlimeDrage>(Lobe).selectedItem);
    }

    [Fact]
    public void The_sound_switch_of_the_menu_does_not_silence_the_pieces()
    {
        using var game = Play(3);
        // The switch is thrown through the hub, as the menu does it, before the touch, so the
        // voice starts with the sound already off.
        game.Play.Hub!.RaiseSoundOff();
        game.Finger(Screen(game.World(Lobe)), TouchPhase.Began);
        Assert.True(Assert.Single(VoicesOf(game, Lobe)).StartVolume > 0f);
    }

    [Fact]
    public void A_pulled_piece_stays_joined_to_the_body_by_a_strand_that_thins_as_it_stretches()
    {
        using var game = Play(3);
        var strand = game.Find("Ball_3/Strand (2)");
        float restThickness = strand.LocalScale.Y;
        var start = game.World(Lobe);
        game.Finger(Screen(start), TouchPhase.Began);
        game.Finger(Screen(start + new Vector2(0f, 3f)), TouchPhase.Moved);
        // One more frame lets the strand be laid out from the piece's new place before it is
        // measured.
        game.Step();

        var from = game.Find(Body).LocalPosition;
        var to = game.Find(Lobe).LocalPosition;
        // The strand is centred halfway between body and lobe and its X scale equals their
        // distance, so it reaches from one centre to the other.
        AssertNear((from + to) / 2f, strand.LocalPosition);
        Assert.Equal(Vector3.Distance(from, to), strand.LocalScale.X, 0.01f);
        // At a pull of three units the strand must have lost more than 30 percent of its resting
        // thickness, while its outline stays wider than the strand itself.
        Assert.True(strand.LocalScale.Y < restThickness * 0.7f);
        Assert.True(game.Find("Ball_3/StrandOutline (2)").LocalScale.Y > strand.LocalScale.Y);
    }

    /// <summary>
    /// The tolerance is on the straight distance over all three axes, not on each axis alone.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");
}
