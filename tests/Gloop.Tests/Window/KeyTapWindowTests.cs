using Xunit.Abstractions;

namespace Gloop.Tests.Window;

public class KeyTapWindowTests
{
    private readonly ITestOutputHelper _out;

    public KeyTapWindowTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Every_tap_of_Esc_shorter_than_a_frame_goes_back_once()
    {
        using var game = GameWindow.Open(_out, "480x720");
        if (game == null) return;
        game.ClickCanvas(0, -250);
        Thread.Sleep(800);
        // Each round trip passes the loading screen twice, so a few taps must do.
        const int taps = 4;
        for (int i = 1; i <= taps; i++)
        {
            game.ClickCanvas(0, 10);
            game.WaitFor(() => game.Logged("Scene: SelectionScene", i), 12, $"the bowl selection, time {i}");
            Thread.Sleep(700);
            // Press and release at once, well inside one frame's 16.7 ms: a look at the keyboard once a
            // frame sees neither.
            game.Display.Run("xdotool", "keydown", "Escape", "keyup", "Escape");
            game.WaitFor(() => game.Logged("Scene: Main_Menue", i + 1), 12, $"the menu after tap {i}");
            Thread.Sleep(700);
        }
        Assert.Equal(taps + 1, game.Count("Scene: Main_Menue"));
    }
}
