/*
 * Runs the game in a harness, feeds it touches frame by frame and inspects the StretchSound
 * streams that the recording audio has noted. The tests follow a voice from touch to lift: it
 * starts with the finger, takes its speed and stretch from the piece being dragged, and ends on
 * release or when the scene is left. HasEnded pulls samples straight from a stream, so it moves
 * the sound on as well as testing it.
 */
using System.Numerics;
using Gloop.Audio.Stretch;
using Gloop.Engine.Input;
using Gloop.Tests.Balls;
using Gloop.Tests.Harness;
using Xunit;
using Gloop.Run;

namespace Gloop.Tests.Audio;

/// <summary>Each finger on the slime gets a voice of its own that follows it, on the playing screen and in ball play alike.</summary>
public class StretchVoiceTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose it. The extra step runs one frame of
    /// the new scene before any finger touches it.
    /// </summary>
    private static GameHarness OpenPlaying()
    {
        var game = new GameHarness().Start();
        game.Runtime.LoadSceneNow(SceneNames.Playing);
        game.Step();
        return game;
    }

    private static Vector2 Screen(GameHarness game, string path) => GameHarness.WorldToScreen(game.World(path));

    private static Vector2 Screen(float x, float y) => GameHarness.WorldToScreen(new Vector2(x, y));

    /// <summary>
    /// Keeps the order of the recorded voices, which is how the first test matches a stream to its
    /// finger. Voices that have stopped stay in the record.
    /// </summary>
    private static List<StretchSound> Streams(GameHarness game) =>
        game.Audio.Voices.Where(v => v.Clip == RecordingAudio.StreamName).Select(v => (StretchSound)v.Stream!).ToList();

    private static bool HasEnded(StretchSound sound)
    {
        // Reads at most 20 blocks of 4096, or 81,920 samples, and takes a sound that is still
        // going after that as held.
        var block = new float[4096];
        for (int i = 0; i < 20; i++)
            if (!sound.Fill(block)) return true;
        return false;
    }

    [Fact]
    public void Each_finger_on_a_bone_gets_its_own_voice_which_follows_its_speed_and_stretch_and_plops_when_lifted()
    {
        using var game = OpenPlaying();
        game.Fingers(new Touch(1, Screen(game, "Slime/Bone (1)"), TouchPhase.Began), new Touch(2, Screen(game, "Slime/Bone (5)"), TouchPhase.Began));
        var (first, second) = (Streams(game)[0], Streams(game)[1]);
        Assert.Equal(2, Streams(game).Count);
        Assert.Equal(0.9f, game.Audio.Voices.Last().StartVolume);

        game.Fingers(new Touch(1, Screen(-2f, -2f), TouchPhase.Moved), new Touch(2, Screen(3f, 0.5f), TouchPhase.Stationary));
        // The voice may read the bone's move in that frame or the next, depending on who updates first.
        float speed = first.Speed;
        game.Fingers(new Touch(1, Screen(-2f, -2f), TouchPhase.Stationary), new Touch(2, Screen(3f, 0.5f), TouchPhase.Stationary));
        // The larger of the two frames' readings is kept, so the check holds for either update
        // order.
        speed = Math.Max(speed, first.Speed);
        Assert.True(speed > 5f, $"the dragged finger's voice heard a speed of {speed}");
        Assert.True(first.Stretch > 1f);
        Assert.Equal(0f, second.Speed);

        game.Fingers(new Touch(1, Screen(-2f, -2f), TouchPhase.Stationary), new Touch(2, Screen(3f, 0.5f), TouchPhase.Stationary));
        // One more frame lets the last movement drop out of the speed, which then has to be
        // exactly 0 while the stretch remains.
        game.Step();
        Assert.Equal(0f, first.Speed);
        Assert.True(first.Stretch > 1f, "held still, the slime is still stretched");

        game.Fingers(new Touch(1, Screen(-2f, -2f), TouchPhase.Ended), new Touch(2, Screen(3f, 0.5f), TouchPhase.Stationary));
        Assert.True(HasEnded(first));
        // Lifting one finger must end that finger's voice only.
        Assert.False(HasEnded(second));

        // Picked out before the scene changes, so that the same voice can be checked afterwards.
        var stillHeld = game.Audio.Voices.Last(v => v.Stream == second);
        game.Runtime.LoadSceneNow(SceneNames.MainMenu);
        Assert.False(stillHeld.IsPlaying, "leaving the screen left a held finger's voice playing");
        Assert.Equal(0, game.Runtime.FaultCount);
    }

    [Fact]
    public void A_ball_piece_has_a_voice_while_held()
    {
        using var game = BallScreens.Play(3);
        const string Lobe = "Ball_3/Lobe (2)";
        var start = game.World(Lobe);
        game.Finger(GameHarness.WorldToScreen(start), TouchPhase.Began);
        // Assert.Single both checks that one finger started exactly one stream and returns it.
        var stream = Assert.Single(Streams(game));
        game.Finger(GameHarness.WorldToScreen(start + new Vector2(1.5f, 1f)), TouchPhase.Moved);
        float speed = stream.Speed;
        game.Finger(GameHarness.WorldToScreen(start + new Vector2(1.5f, 1f)), TouchPhase.Stationary);
        Assert.True(Math.Max(speed, stream.Speed) > 5f);
        // Asked before the finger lifts, to show that the ending found below comes from the
        // release.
        Assert.False(HasEnded(stream));
        game.Finger(GameHarness.WorldToScreen(start + new Vector2(1.5f, 1f)), TouchPhase.Ended);
        // Let go, a piece's sound stops at once rather than dying away.
        Assert.False(game.Audio.Voices.Single(v => v.Stream == stream).IsPlaying);
        Assert.True(HasEnded(stream));
        Assert.Equal(0, game.Runtime.FaultCount);
    }
}
