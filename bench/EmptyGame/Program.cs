/*
 * Opens a window that only clears to one colour, prints the time from process start to the first
 * drawn frame, and exits after a set number of frames, one by default. The arguments reach the
 * constructor, and Run then keeps calling Draw until the count meets the limit.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// EmptyGame [width height [frames]]: the frames let a benchmark compare steady running, not only start-up.
using var game = new EmptyGame(args.Length >= 2 ? int.Parse(args[0]) : 480, args.Length >= 2 ? int.Parse(args[1]) : 720,
    args.Length >= 3 ? int.Parse(args[2]) : 1);
game.Run();

internal sealed class EmptyGame : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly int _frameLimit;
    private int _frames;

    public EmptyGame(int width, int height, int frames)
    {
        _frameLimit = frames;
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height };
        Window.Title = "Empty";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
        if (++_frames == 1)
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            System.Console.WriteLine($"First frame drawn {(System.DateTime.Now - self.StartTime).TotalMilliseconds:0} ms after start");
        }
        // The count has already gone up here, so a limit of zero or less still draws one frame.
        if (_frames >= _frameLimit) Exit();
    }
}
