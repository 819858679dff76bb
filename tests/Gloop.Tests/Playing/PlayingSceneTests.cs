/*
 * Checks how the playing screen turns touches into bone drags, and what surrounds them: hint
 * hands, title, sounds and buttons. A touch that begins on a bone writes its finger id into that
 * bone's DefaultInfo, moves with that id carry the bone, and an end or cancel resets the id to
 * NoFinger and lets the bone slide home. The tests send touches through the harness and then read
 * the ids, positions, log lines and recorded sounds. Each opens its own screen, so no state passes
 * between them.
 */
using System.Numerics;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Meshes;
using Gloop.Audio;
using Gloop.Audio.Stretch;
using Gloop.Finishing;
using Gloop.SlimeMixing;
using Gloop.Tests.Harness;
using Gloop.Run;
using Gloop.Screens;

namespace Gloop.Tests.Playing;

public class PlayingSceneTests
{
    private const string Centre = "Slime/Bone (1)";
    private const string TopLeft = "Slime/Bone (2)";
    private const string Right = "Slime/Bone (5)";

    /// <summary>A released bone's slide home.</summary>
    private const float Settled = PlayingScene.SlideHomeSeconds + 0.05f;

    private static GameHarness Open(int shape = 2, int bowl = 3, bool iPhone = false) => PlayingScreen.Open(shape, bowl, iPhone);

    /// <summary>
    /// Uses where the bone is now, not its home, so a bone caught in mid-slide is still hit.
    /// </summary>
    private static Vector2 At(SceneObject bone) => GameHarness.WorldToScreen(new Vector2(bone.Position.X, bone.Position.Y));

    private static Vector2 World(float x, float y) => GameHarness.WorldToScreen(new Vector2(x, y));

    /// <summary>
    /// Gives the id of the finger holding the bone, or DefaultInfo.NoFinger when it is free.
    /// </summary>
    private static int Finger(SceneObject bone) => bone.GetComponent<DefaultInfo>()!.fingerID;

    [Fact]
    public void The_slime_shows_the_chosen_mould_and_colour_through_the_one_mesh_and_the_hands_glide()
    {
        using var game = Open(shape: 2, bowl: 3);
        var screen = game.Get<PlayingScene>("Main Camera");
        // The mould picks the parent and the bowl picks the child, so this one path proves that
        // both choices were used.
        Assert.Same(game.Find("Tray/Shape (2)/SlimeShape (3)"), screen.innerShape);
        var mesh = game.Get<SpriteMesh>("Slime");
        Assert.Equal("shape/slime_star_3.svg", mesh.Sprite!.ArtPath);
        Assert.True(mesh.IsBuilt);
        // At 1.9 s the hand is close to the end of its glide; 0.15 s later the glide has begun
        // again, which puts X back below 1.2.
        game.Wait(1.9f);
        Assert.InRange(game.Find("Hand1").LocalPosition.X, 1.5f, 1.61f);
        game.Wait(0.15f);
        Assert.True(game.Find("Hand1").LocalPosition.X < 1.2f, "the hand did not jump back to its start");
        Assert.All(screen.BoneList, b => Assert.Equal(b.LocalPosition, b.GetComponent<DefaultInfo>()!.DefaultPos));
    }

    [Fact]
    public void The_hint_hands_end_their_glides_clear_of_the_add_in_tray()
    {
        using var game = Open();
        // The wait stops just before the glide restarts, where the hands are nearest their end
        // points.
        game.Wait(1.95f);
        var tray = game.Get<Gloop.Engine.Physics.BoxCollider2D>("AddInTray").Bounds;
        foreach (var hand in new[] { "Hand1", "Hand2" })
        {
            var drawn = game.Get<Gloop.Engine.Rendering.SpriteRenderer>(hand).Bounds;
            // Two boxes are apart when a gap separates them on at least one axis; boxes that
            // merely touch do not pass.
            bool apart = drawn.Max.X < tray.Min.X || drawn.Min.X > tray.Max.X || drawn.Max.Y < tray.Min.Y || drawn.Min.Y > tray.Max.Y;
            Assert.True(apart, $"{hand} ends over the tray: {drawn} and {tray}");
        }
    }

    [Fact]
    public void Two_fingers_drag_two_bones_at_once_each_following_its_own()
    {
        using var game = Open();
        var centre = game.Find(Centre);
        var right = game.Find(Right);
        // Ids 3 and 7 are neither list positions nor bone numbers, so a mix-up between an id and
        // an index would show.
        game.Fingers(new Touch(3, At(centre), TouchPhase.Began), new Touch(7, At(right), TouchPhase.Began));
        Assert.Equal((3, 7), (Finger(centre), Finger(right)));
        // The hint hands hide as soon as a bone is held.
        Assert.False(game.Find("Hand1").ActiveSelf);
        game.Fingers(new Touch(3, World(-2f, -3f), TouchPhase.Moved), new Touch(7, World(3f, 2f), TouchPhase.Moved));
        Assert.Equal(new Vector3(-2f, -3f, 0f), Round(centre.Position));
        Assert.Equal(new Vector3(3f, 2f, 0f), Round(right.Position));
        // One frame with two moving fingers is expected to log two lines, and 2 / 2 = 1.
        Assert.Equal(1, game.Log.Count("touch is moving") / 2);
    }

    [Fact]
    public void The_title_steps_aside_while_a_finger_holds_the_slime_so_an_upward_stretch_shows()
    {
        using var game = Open();
        var top = game.Find("Slime/Bone (3)");
        Assert.True(game.Find("Canvas/Title").ActiveSelf);
        game.Finger(At(top), TouchPhase.Began, fingerId: 4);
        game.Finger(World(top.Position.X, 4.5f), TouchPhase.Moved, fingerId: 4);
        Assert.False(game.Find("Canvas/Title").ActiveSelf);
        game.Finger(World(top.Position.X, 4.5f), TouchPhase.Ended, fingerId: 4);
        // The title is back in the same step as the release, without waiting for the bone to slide
        // home.
        Assert.True(game.Find("Canvas/Title").ActiveSelf);
    }

    [Fact]
    public void A_touch_between_bones_drags_nothing_even_when_it_slides_onto_one()
    {
        using var game = Open();
        var centre = game.Find(Centre);
        var home = centre.Position;
        // What a finger drags is settled where it begins; this one begins clear of the bones, so
        // crossing one later takes nothing.
        game.Finger(World(-3f, -4.5f), TouchPhase.Began);
        game.Finger(At(centre), TouchPhase.Moved);
        game.Finger(World(1f, 1f), TouchPhase.Moved);
        Assert.Equal(home, centre.Position);
        Assert.True(game.Find("Hand1").ActiveSelf);
    }

    [Fact]
    public void Where_two_boxes_overlap_the_bone_first_in_the_list_wins()
    {
        using var game = Open();
        var centre = game.Find(Centre);
        var topLeft = game.Find(TopLeft);
        var centreBox = centre.GetComponent<Gloop.Engine.Physics.BoxCollider2D>()!.Bounds;
        var topLeftBox = topLeft.GetComponent<Gloop.Engine.Physics.BoxCollider2D>()!.Bounds;
        // The corner the two boxes share, just inside both.
        var overlap = new Vector3((centreBox.Min.X + topLeftBox.Max.X) / 2f, (centreBox.Max.Y + topLeftBox.Min.Y) / 2f, 0f);
        // Confirms that the point really lies in both boxes; without this the test could pass on a
        // layout where they no longer overlap.
        Assert.True(topLeftBox.Contains(new Vector2(overlap.X, overlap.Y)) && centreBox.Contains(new Vector2(overlap.X, overlap.Y)));
        game.Finger(World(overlap.X, overlap.Y), TouchPhase.Began);
        // The harness sends finger id 0 here, so 0 means held and has to be told apart from
        // NoFinger.
        Assert.Equal(0, Finger(centre));
        Assert.Equal(DefaultInfo.NoFinger, Finger(topLeft));
    }

    [Fact]
    public void A_released_bone_slides_home_in_half_a_second_and_a_new_touch_stops_the_slide()
    {
        using var game = Open();
        var bone = game.Find(Right);
        var home = bone.LocalPosition;
        game.Finger(At(bone), TouchPhase.Began);
        game.Finger(World(3f, -3f), TouchPhase.Moved);
        Assert.Equal(0f, bone.Position.Z);
        game.Finger(World(3f, -3f), TouchPhase.Ended);
        Assert.Equal(DefaultInfo.NoFinger, Finger(bone));
        // Stops partway through the slide, so the bone is caught between the release point and its
        // home.
        game.Wait(0.2f);
        var caught = bone.Position;
        game.Finger(At(bone), TouchPhase.Began, fingerId: 4);
        // Long enough for the old slide to have finished; an unchanged position shows that the
        // touch stopped it.
        game.Wait(0.5f);
        Assert.Equal(Round(caught), Round(bone.Position));
        game.Finger(World(-1f, 0f), TouchPhase.Moved, fingerId: 4);
        Assert.Equal(new Vector3(-1f, 0f, 0f), Round(bone.Position));
        game.Finger(World(-1f, 0f), TouchPhase.Ended, fingerId: 4);
        game.Wait(PlayingScene.SlideHomeSeconds);
        // Compared without rounding: the slide has to end exactly on the home position, or small
        // errors would build up over many stretches.
        Assert.Equal(home, bone.LocalPosition);
    }

    [Fact]
    public void A_second_finger_takes_a_held_bone_and_the_first_ones_release_frees_nothing()
    {
        using var game = Open();
        var bone = game.Find(Centre);
        game.Finger(At(bone), TouchPhase.Began, fingerId: 1);
        // The order within the frame matters: finger 1 first carries the bone to (0, 2), so finger
        // 2 beginning there lands on it.
        game.Fingers(new Touch(1, World(0f, 2f), TouchPhase.Moved), new Touch(2, World(0f, 2f), TouchPhase.Began));
        Assert.Equal(2, Finger(bone));
        // The bone now carries id 2, so the end of finger 1 matches no bone and the move of finger
        // 2 still applies in the same frame.
        game.Fingers(new Touch(1, World(0f, 3f), TouchPhase.Ended), new Touch(2, World(1f, -1f), TouchPhase.Moved));
        Assert.Equal(2, Finger(bone));
        Assert.Equal(new Vector3(1f, -1f, 0f), Round(bone.Position));
    }

    [Fact]
    public void A_cancelled_touch_lets_its_bone_slide_home_and_the_next_touch_with_that_id_moves_nothing()
    {
        using var game = Open();
        var bone = game.Find(Right);
        var home = bone.LocalPosition;
        game.Finger(At(bone), TouchPhase.Began, fingerId: 5);
        game.Finger(World(2f, 3f), TouchPhase.Moved, fingerId: 5);
        game.Finger(World(2f, 3f), TouchPhase.Canceled, fingerId: 5);
        Assert.Equal(DefaultInfo.NoFinger, Finger(bone));
        Assert.Contains("touch cancelled", game.Log.Lines);
        game.Wait(Settled);
        Assert.Equal(home, bone.LocalPosition);

        // The same id begins again away from the bones. Had the cancelled touch left its hold
        // behind, the next move would pull the bone along.
        game.Finger(World(-3f, -4.5f), TouchPhase.Began, fingerId: 5);
        game.Finger(World(0f, 0f), TouchPhase.Moved, fingerId: 5);
        Assert.Equal(home, bone.LocalPosition);
    }

    [Fact]
    public void A_finger_that_begins_again_without_having_ended_lets_go_of_its_old_bone()
    {
        using var game = Open();
        var centre = game.Find(Centre);
        var right = game.Find(Right);
        var centreHome = centre.LocalPosition;
        game.Finger(At(centre), TouchPhase.Began, fingerId: 0);
        game.Finger(World(-2f, -3f), TouchPhase.Moved, fingerId: 0);
        // The end of that touch never came; the same id now lands on another bone.
        game.Finger(At(right), TouchPhase.Began, fingerId: 0);
        // One Began does both jobs: it frees the bone that still carried id 0 and gives that id to
        // the new one.
        Assert.Equal((DefaultInfo.NoFinger, 0), (Finger(centre), Finger(right)));
        game.Finger(World(3f, 2f), TouchPhase.Moved, fingerId: 0);
        Assert.Equal(new Vector3(3f, 2f, 0f), Round(right.Position));
        // The first bone slides home although no Ended was sent for it.
        game.Wait(Settled);
        Assert.Equal(centreHome, centre.LocalPosition);
    }

    [Fact]
    public void A_bone_held_when_the_grown_ups_gate_comes_up_slides_home_and_its_finger_is_let_go()
    {
        using var game = Open();
        var bone = game.Find(Right);
        var home = bone.LocalPosition;
        game.Finger(At(bone), TouchPhase.Began, fingerId: 0);
        game.Finger(World(2f, 3f), TouchPhase.Moved, fingerId: 0);
        // The button lives in canvas units, so its centre needs a different conversion from the
        // world points used for bones.
        var rate = GameHarness.CanvasToScreen(game.Get<Gloop.Engine.UI.RectTransform>("Canvas/BtnRateUs").CanvasBounds.Center);
        // Finger 0 is reported as Stationary in these frames because it is still down while finger
        // 1 presses the button.
        game.Fingers(new Touch(1, rate, TouchPhase.Began), new Touch(0, World(2f, 3f), TouchPhase.Stationary));
        game.Fingers(new Touch(1, rate, TouchPhase.Ended), new Touch(0, World(2f, 3f), TouchPhase.Stationary));
        Assert.NotNull(game.Runtime.Modal);

        // The overlay keeps finger 0's end from the game; the game must not wait for it.
        game.Finger(World(2f, 3f), TouchPhase.Stationary, fingerId: 0);
        Assert.Equal(DefaultInfo.NoFinger, Finger(bone));
        game.Finger(World(2f, 3f), TouchPhase.Ended, fingerId: 0);
        game.Wait(Settled);
        Assert.Equal(home, bone.LocalPosition);
        // The hold is cancelled once, when the gate comes up; the Ended that arrives afterwards
        // adds no second cancel.
        Assert.Equal(1, game.Log.Count("touch cancelled"));
    }

    [Fact]
    public void Each_touch_on_a_bone_restarts_its_own_sound_and_no_two_touches_in_a_row_sound_alike()
    {
        using var game = Open();
        var bone = game.Find(Right);
        for (int i = 0; i < 24; i++) game.TapScreen(At(bone));
        // Touching a bone also starts a stretch stream, so the voices are narrowed to the squelch
        // clips to get one per tap.
        var plays = game.Audio.Voices.Where(v => SoundRecipes.Squelches.Contains(v.Clip)).ToList();
        Assert.Equal(24, plays.Count);
        // Each new touch has stopped the sound before it, which leaves just the last of the 24
        // playing.
        Assert.All(plays[..^1], play => Assert.False(play.IsPlaying));
        Assert.True(plays[^1].IsPlaying);
        for (int i = 1; i < plays.Count; i++) Assert.NotEqual(plays[i - 1].Clip, plays[i].Clip);
        Assert.True(plays.Select(p => p.Clip).Distinct().Count() >= 4, "a bone keeps to a few squelches");
        // Pitches vary from touch to touch, but up to four of the 24 may repeat an earlier one.
        Assert.InRange(plays.Select(p => p.Placement.Pitch).Distinct().Count(), 20, 24);
        Assert.All(plays, p => Assert.InRange(p.Placement.Pitch, 0.9f, 1.1f));
    }

    [Fact]
    public void A_bone_on_the_left_sounds_from_the_left_and_one_on_the_right_from_the_right()
    {
        using var game = Open();
        // Sorted by X, so index 0 is the leftmost bone and ^1 the rightmost.
        var bones = game.Get<PlayingScene>("Main Camera").BoneList.OrderBy(b => b.Position.X).ToList();
        game.TapScreen(At(bones[0]));
        game.TapScreen(At(bones[^1]));
        // The names do not stand for sides: left holds the squelches and right the stretch
        // streams. Within each list, index 0 belongs to the tap on the left bone and index 1 to
        // the tap on the right one.
        var (left, right) = (game.Audio.Voices.Where(v => SoundRecipes.Squelches.Contains(v.Clip)).ToList(), game.Audio.Voices.Where(v => v.Clip == RecordingAudio.StreamName).ToList());
        Assert.True(left[0].Pan < -0.1f && left[1].Pan > 0.1f, $"squelches at {left[0].Pan:0.00} and {left[1].Pan:0.00}");
        Assert.True(right[0].Placement.Pan < -0.1f && right[1].Placement.Pan > 0.1f && right.All(v => v.Placement.Spread), "the stretch beds stand with their squelches");
        Assert.All(left.Concat(right), v => Assert.InRange(v.Pan, -StretchVoice.PanWidth, StretchVoice.PanWidth));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Rate_and_more_games_show_everywhere_but_on_an_iPhone(bool iPhone, bool shown)
    {
        using var game = Open(iPhone: iPhone);
        Assert.Equal(shown, game.Find("Canvas/BtnRateUs").ActiveSelf);
        Assert.Equal(shown, game.Find("Canvas/BtnMoreGame").ActiveSelf);
    }

    [Theory]
    [InlineData("Canvas/BtnHome", SceneNames.MainMenu)]
    [InlineData("Canvas/BtnReplay", SceneNames.BowlSelection)]
    [InlineData("Canvas/BtnBack", SceneNames.Shape)]
    public void Home_replay_and_back_click_and_go_through_the_loading_screen(string control, string target)
    {
        using var game = Open();
        game.Click(control);
        Assert.Equal("click", game.Audio.Played.Last());
        // The destination is kept in LoadingTarget while the loading scene is showing; no time
        // passes here, so the target itself is not open yet.
        Assert.Equal(target, game.Play.LoadingTarget);
        Assert.Equal(SceneNames.Loading, game.Scene);
    }

    [Theory]
    [InlineData("Canvas/BtnMoreGame", "https://games.example.com/gloop-studio")]
    [InlineData("Canvas/BtnRateUs", "https://store.example.com/apps/gloop")]
    public void The_page_controls_show_stars_and_open_their_page_past_the_gate(string control, string url)
    {
        using var game = Open();
        game.Click(control);
        Assert.Equal("sparkle", game.Audio.Played.Last());
        Assert.Equal(1, game.CountObjects("Stars") - 1);
        // The click alone opens nothing; the page opens once the gate has been passed.
        Assert.Empty(game.Platform.OpenedUrls);
        game.PassGate();
        Assert.Equal(new[] { url }, game.Platform.OpenedUrls);
    }

    /// <summary>
    /// Rounds to three decimals, so the small error of going from world to screen and back does not
    /// break exact comparisons.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
