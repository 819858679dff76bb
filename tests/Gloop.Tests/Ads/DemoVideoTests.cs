/*
 * Checks the demo video from both sides: its own objects, countdown and drawings, and the input,
 * sound and screen state of the game behind it. Each test starts from a menu whose primary video
 * is loaded, shows it through the game's ad manager, then inspects the scene or steps frames. The
 * video is ended once by its countdown and once by the back key.
 */
using System.Numerics;
using Gloop.AdSdks;
using Gloop.Engine.Core;
using Gloop.Engine.Input;
using Gloop.Engine.Scenes;
using Gloop.Engine.UI;
using Gloop.Tests.Harness;
using Gloop.Screens;

namespace Gloop.Tests.Ads;

/// <summary>The full-screen demo video: what it shows, and that the game behind it is held.</summary>
public class DemoVideoTests
{
    /// <summary>
    /// Plays the part of the game behind the video: it counts frames, not touches, in which its
    /// Update sees a finger or the back key.
    /// </summary>
    private sealed class TouchCounter : Behaviour
    {
        public int FramesWithTouches;
        public override void Update()
        {
            if (Runtime.Input.TouchCount > 0 || Runtime.Input.BackPressed) FramesWithTouches++;
        }
    }

    private static readonly ArtCatalog Art = new(Path.Combine(GameHarness.AssetsDir, "art"));

    /// <summary>The menu with a loaded primary video and a 3-second demo.</summary>
    private static GameHarness MenuWithVideo()
    {
        var game = AdsKit.Menu(ads => ads.VideoSeconds = 3f);
        game.Click("Canvas/PrivacyPolicy/Img_PrivacyPolicy/BtnOk");
        game.WaitForPrimaryVideo();
        return game;
    }

    [Fact]
    public void The_video_is_clearly_a_demo_drawn_above_every_canvas_and_counts_down()
    {
        using var game = MenuWithVideo();
        game.Play.Ads!.ShowPrimaryRewardedVideoAd();
        var root = game.Find(AdsKit.DemoVideo);
        Assert.Same(game.Runtime.PersistentRoot, root.Parent);
        Assert.Same(root, game.Runtime.Modal);
        Assert.Equal("Demo video", game.Get<Text>("DemoVideo/Title").Content);
        Assert.True(root.GetComponent<Canvas>()!.SortingOrder >= 1000);
        Assert.True(game.Get<Button>("DemoVideo/Close").BackKey);

        var countdown = game.Get<Text>("DemoVideo/Countdown");
        var seen = new List<string>();
        while (game.VideoShows())
        {
            if (seen.Count == 0 || seen[^1] != countdown.Content) seen.Add(countdown.Content);
            game.Step();
        }
        // One label for each of the 3 seconds; repeats were skipped above, and no 0 appears before
        // the video is gone.
        Assert.Equal(new[] { "3", "2", "1" }, seen);
        Assert.Null(game.Runtime.Modal);
    }

    [Fact]
    public void Every_drawing_of_the_video_exists_in_the_shape_it_is_shown()
    {
        using var game = MenuWithVideo();
        game.Play.Ads!.ShowPrimaryRewardedVideoAd();
        var images = new List<Image>();
        Collect(game.Find(AdsKit.DemoVideo), images);
        // Without this, an empty list would pass the loop with nothing checked.
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            var art = Art.Get(image.Sprite!.ArtPath);
            // Compares proportions, not sizes: a 400 by 200 drawing suits a 200 by 100 sprite, as
            // both give 2.
            Assert.Equal(art.PixelWidth / art.PixelHeight, image.Sprite.PixelWidth / image.Sprite.PixelHeight, 0.01f);
        }
    }

    private static void Collect(SceneObject node, List<Image> into)
    {
        if (node.GetComponent<Image>() is { } image) into.Add(image);
        foreach (var child in node.Children) Collect(child, into);
    }

    [Fact]
    public void While_the_video_shows_the_game_takes_no_input_and_its_sound_is_held()
    {
        using var game = MenuWithVideo();
        var counter = new TouchCounter();
        var probe = new SceneObject("Probe");
        probe.AddComponent(counter);
        game.Runtime.Add(probe);
        game.Step();

        game.Play.Ads!.ShowPrimaryRewardedVideoAd();
        game.Step();
        // Sound is not yet held one frame in, but is 0.3 seconds later.
        Assert.False(game.Audio.AllPaused);
        game.Wait(0.3f);
        Assert.True(game.Audio.AllPaused);

        // Clicks from before the video may be in the list, so the count is compared with this one
        // and not with 0.
        int clicks = game.Audio.Played.Count(c => c == "click");
        game.TapScreen(GameHarness.CanvasToScreen(new Vector2(200, -200)));
        game.Finger(new Vector2(10, 10), TouchPhase.Began);
        game.Finger(new Vector2(30, 30), TouchPhase.Moved);
        game.Finger(new Vector2(30, 30), TouchPhase.Ended);
        // Reaches the video's Close button, which has BackKey set; the probe counts this key too,
        // so the 0 below shows the game never saw it.
        game.PressBack();
        Assert.Equal(0, counter.FramesWithTouches);
        Assert.Equal(clicks, game.Audio.Played.Count(c => c == "click"));
        Assert.Null(game.Play.LoadingTarget);

        // The back key closed the video; from then on the game has its input and sound back.
        Assert.False(game.VideoShows());
        Assert.False(game.Audio.AllPaused);
        // The count going from 0 to 1 also proves that the probe was able to see touches.
        game.Finger(new Vector2(10, 10), TouchPhase.Began);
        Assert.Equal(1, counter.FramesWithTouches);
    }
}
