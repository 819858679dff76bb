using System.Diagnostics;
using Gloop.Desktop.Native;
using Gloop.Desktop.Rendering;
using Gloop.Engine.Languages;
using Gloop.Engine.Storage;
using Gloop.Host.Language;
using Gloop.Run;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Gloop.Desktop.Hosting;

/// <summary>
/// A small window of its own that a later copy shows for a few seconds when the running copy does not
/// come forward (it is stuck): a child who cannot read sees the open game's window and an arrow at
/// it, a parent the line in their language. A click or a key puts it away sooner. It reads the data
/// folder (the language a grown-up chose) and writes nothing there.
/// </summary>
public sealed class AlreadyOpenNote : Game
{
    public const int Width = 480, Height = 320;
    public const string TextKey = "alreadyOpen.message";
    private static readonly TimeSpan ShowFor = TimeSpan.FromSeconds(4);

    private readonly string _line;
    private readonly Stopwatch _shown = new();
    private SpriteBatch? _batch;
    private Texture2D? _picture;
    private bool _pressedBefore = true;

    private AlreadyOpenNote(string line)
    {
        _line = line;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = Width, PreferredBackBufferHeight = Height, SynchronizeWithVerticalRetrace = true };
        Window.Title = "Gloop";
        IsMouseVisible = true;
    }

    /// <summary>Shows the note until it times out or is put away, then leaves the process.</summary>
    public static void ShowAndLeave(string dataDir)
    {
        WindowIdentity.Claim();
        using (var note = new AlreadyOpenNote(Line(dataDir))) note.Run();
        // Nothing of this copy's is left to write, and closing the display can wait on the software
        // renderer's threads.
        QuickExit.Now(0);
    }

    /// <summary>The line in the language the running game speaks: the one a grown-up chose, else the system's.</summary>
    private static string Line(string dataDir)
    {
        var wording = Wording.Load(Path.Combine(GameSetup.AssetsDir, "text"));
        if (!(SettingsStore.PeekText(Path.Combine(dataDir, "settings.json"), LanguageChoice.SettingsKey) is { } chosen && wording.Choose(chosen))
            && SystemLanguage.Find(wording.Languages) is { } system) wording.Choose(system);
        return wording[TextKey];
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _picture = new Texture2D(GraphicsDevice, Width, Height);
        _picture.SetData(AlreadyOpenPicture.Draw(Path.Combine(GameSetup.AssetsDir, "art"), _line, Width, Height));
        _shown.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        // A press counts only once it starts here: the button may still be down from the double click.
        bool pressed = IsActive && (Mouse.GetState().LeftButton == ButtonState.Pressed || Keyboard.GetState().GetPressedKeyCount() > 0);
        if (_shown.Elapsed > ShowFor || (pressed && !_pressedBefore)) Exit();
        _pressedBefore = pressed;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        _batch.Draw(_picture!, new Rectangle(0, 0, Width, Height), Color.White);
        _batch.End();
        base.Draw(gameTime);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _picture?.Dispose();
            _batch?.Dispose();
        }
        base.Dispose(disposing);
    }
}
