using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// LimitGame PICTURE.png [width height]: the picture drawn over the whole window every frame until closed.
if (args.Length is not (1 or 3))
{
    System.Console.Error.WriteLine("usage: LimitGame PICTURE.png [width height]");
    return 2;
}
using var game = new LimitGame(args[0], args.Length == 3 ? int.Parse(args[1]) : 0, args.Length == 3 ? int.Parse(args[2]) : 0);
game.Run();
return 0;

internal sealed class LimitGame : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly string _picturePath;
    private Texture2D _picture = null!;
    private SpriteBatch _batch = null!;
    // The window settles over its first frames, as the game's does; measuring starts well after.
    private const int SizingFrames = 30;
    private int _sizedFrames;

    public LimitGame(string picturePath, int width, int height)
    {
        _picturePath = picturePath;
        _graphics = new GraphicsDeviceManager(this);
        if (width > 0)
        {
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
        }
        Window.Title = "Limit";
    }

    protected override void LoadContent()
    {
        _picture = Texture2D.FromFile(GraphicsDevice, _picturePath);
        _batch = new SpriteBatch(GraphicsDevice);
        if (_graphics.PreferredBackBufferWidth != _picture.Width || _graphics.PreferredBackBufferHeight != _picture.Height)
        {
            _graphics.PreferredBackBufferWidth = _picture.Width;
            _graphics.PreferredBackBufferHeight = _picture.Height;
            _graphics.ApplyChanges();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        // A screenshot is opaque and exactly the window's size: nothing to blend and, once the window
        // has its size, nothing to clear. Mesa's software renderer takes up a window's new size only at
        // a clear: without these, the frames went on filling the 800x480 the window was made with, a
        // corner of a larger window, and the figures were a corner's.
        if (_sizedFrames < SizingFrames)
        {
            GraphicsDevice.Clear(Color.Black);
            _sizedFrames++;
        }
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
        _batch.Draw(_picture, GraphicsDevice.Viewport.Bounds, Color.White);
        _batch.End();
        base.Draw(gameTime);
    }
}
