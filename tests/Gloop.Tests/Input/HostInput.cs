using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Host.Input;

namespace Gloop.Tests.Input;

/// <summary>The desktop host's input layer: the finger table with its mouse and touch-screen sources.</summary>
public sealed class HostInput : IDisposable
{
    private readonly InputFrame _frame = new();
    private readonly FingerTable _table = new();

    public HostInput() => Mouse = new MouseFingers(_table);

    public MouseFingers Mouse { get; }

    /// <summary>The touch screen's fingers over this table, once <see cref="WatchSdl"/> started them.</summary>
    public ScreenFingers? Sdl { get; private set; }

    /// <summary>Starts taking SDL's finger events, which <see cref="SdlEvents"/> pushes as SDL would.</summary>
    public void WatchSdl()
    {
        Sdl = new ScreenFingers(_table);
        SdlEvents.Watch(Sdl);
    }

    /// <summary>One frame of mouse input, in view pixels of a 720 x 1080 view.</summary>
    public InputFrame MouseFrame(Vector2 position, bool down, bool ctrl = false, bool windowActive = true, bool touchScreenInUse = false)
    {
        Mouse.Read(position, down, ctrl, windowActive, 1080f, touchScreenInUse);
        return Frame();
    }

    /// <summary>What the game does when its window loses focus: every source cancels its fingers.</summary>
    public void FocusLost()
    {
        Sdl?.FocusLost();
        Mouse.FocusLost();
    }

    /// <summary>Takes what SDL delivered into a frame, for a 720 x 1080 window showing the view from its corner.</summary>
    public InputFrame SdlFrame()
    {
        Sdl!.Apply(new Vector2(720, 1080), Vector2.Zero);
        return Frame();
    }

    /// <summary>
    /// One frame as the game's pointer input makes it: the touch screen's events first, then the mouse,
    /// which starts no finger of its own while a screen finger is down.
    /// </summary>
    public InputFrame PointerFrame(Vector2 position, bool down, bool ctrl = false, bool windowActive = true)
    {
        Sdl?.Apply(new Vector2(720, 1080), Vector2.Zero);
        Mouse.Read(position, down, ctrl, windowActive, 1080f, Sdl?.AnyDown == true);
        return Frame();
    }

    public InputFrame Frame()
    {
        _frame.Clear();
        _table.Fill(_frame);
        return _frame;
    }

    public static Touch[] Touches(InputFrame frame) => Enumerable.Range(0, frame.TouchCount).Select(i => frame[i]).ToArray();

    public void Dispose()
    {
        if (Sdl != null) SdlEvents.Watch(null);
    }
}

/// <summary>
/// Synthetic SDL finger events, laid out as SDL_Event and handed to the watching host as SDL's event
/// watch hands them. One watch at a time, so tests that push events take turns.
/// </summary>
public static class SdlEvents
{
    public const string Collection = "SDL events";

    private static ScreenFingers? _watch;

    public static void Watch(ScreenFingers? fingers) => _watch = fingers;

    public static void Down(long finger, Vector2 screen) => Push(0x700, finger, screen);
    public static void Up(long finger, Vector2 screen) => Push(0x701, finger, screen);
    public static void Motion(long finger, Vector2 screen) => Push(0x702, finger, screen);

    /// <summary>An SDL_TouchFingerEvent in a 56-byte SDL_Event, its position as shares of a 720 x 1080 window.</summary>
    private static void Push(uint type, long finger, Vector2 screen)
    {
        var e = new byte[ScreenFingers.EventBytes];
        BitConverter.TryWriteBytes(e.AsSpan(0), type);
        BitConverter.TryWriteBytes(e.AsSpan(8), 1L); // the touch device
        BitConverter.TryWriteBytes(e.AsSpan(16), finger);
        BitConverter.TryWriteBytes(e.AsSpan(24), screen.X / 720f);
        BitConverter.TryWriteBytes(e.AsSpan(28), screen.Y / 1080f);
        BitConverter.TryWriteBytes(e.AsSpan(40), 1f); // pressure
        Assert.NotNull(_watch);
        _watch!.Receive(e);
    }
}
