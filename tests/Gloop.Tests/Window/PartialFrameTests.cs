using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>
/// Where the software renderer keeps the window's last frame, a frame is drawn again only where it
/// changed. With the game's own check on, each such frame is set against the same frame drawn whole,
/// pixel by pixel: a box that misses a moved sprite, a clip that leaks or a clear that bleeds shows as
/// a frame that differs.
/// </summary>
public class PartialFrameTests
{
    private readonly ITestOutputHelper _out;

    public PartialFrameTests(ITestOutputHelper output) => _out = output;

    [SkippableTheory]
    // The pulsing controls and the twinkles, nothing touched.
    [InlineData("Main_Menue", "")]
    // The two hint hands over the slime, then the slime itself pulled, let go and settling.
    [InlineData("PlayingScene", "pull")]
    // The pointing hand over the bowl.
    [InlineData("MixtureScene", "")]
    // The menu after a few pictures: what pictures used is let go through a render target of its own,
    // which clears the window's last frame, so the frames after it cannot be drawn in part over it.
    [InlineData("Main_Menue", "pictures")]
    public void Frames_drawn_only_where_they_changed_match_the_whole_frame(string scene, string touch)
    {
        using var game = GameWindow.Open(_out, "540x810", scene: scene, frames: 420,
            environment: new Dictionary<string, string> { ["GLOOP_CHECK_PARTIAL_FRAMES"] = "1" });
        Thread.Sleep(2000);
        if (touch == "pull")
        {
            game.DragWorld(0, -0.4, 1.6, -2.4, steps: 20);
            Thread.Sleep(300);
            game.Release();
        }
        if (touch == "pictures")
        {
            game.HoldSecondaryButton(pictures: 2);
            game.Await("Pictures stopped", 10, "what pictures used to be let go");
        }
        game.Await("frames drawn in part", 90, "the frames to run out");
        var summary = game.LastLogged("frames drawn in part")!;
        _out.WriteLine(summary);
        var match = Regex.Match(summary, @"(\d+) frames drawn in part, (\d+) differed");
        Assert.True(match.Success, summary);
        Assert.True(int.Parse(match.Groups[1].Value) >= 20, "too few frames were drawn in part to tell: " + summary);
        Assert.Equal("0", match.Groups[2].Value);
        if (touch == "pull") Assert.True(game.Logged("touch is moving"), "the slime did not stretch under the pointer");
    }
}
