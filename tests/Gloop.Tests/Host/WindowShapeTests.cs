using Gloop.Host.Window;

namespace Gloop.Tests.Host;

public class WindowShapeTests
{
    [Theory]
    // dragged to, from, screen, corrected
    [InlineData(500, 760, 480, 720, 1280, 1024, 507, 760)]
    [InlineData(600, 722, 480, 720, 1280, 1024, 600, 900)]
    // A wide drag on a short screen: the height that 2:3 asks for is more than the screen has.
    [InlineData(900, 600, 400, 600, 1280, 1024, 683, 1024)]
    [InlineData(480, 1500, 480, 720, 1280, 1024, 683, 1024)]
    // A narrow portrait screen limits the width instead.
    [InlineData(2000, 600, 400, 600, 800, 1280, 800, 1200)]
    public void A_resize_keeps_2_to_3_and_never_grows_past_the_screen(int w, int h, int fromW, int fromH, int screenW, int screenH, int expectedW, int expectedH)
    {
        var size = WindowShape.Corrected(w, h, fromW, fromH, screenW, screenH);
        Assert.Equal((expectedW, expectedH), (size.Width, size.Height));
    }
}
