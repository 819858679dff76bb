using System.Numerics;
using System.Runtime.InteropServices;
using Gloop.Engine.Input;
using Gloop.Tests.Desktop;
using Gloop.Tests.Window;

namespace Gloop.Tests.Input;

/// <summary>The desktop host's input layer, taken from the built game.</summary>
public sealed class HostInput : IDisposable
{
    private readonly InputFrame _frame = new();
    private readonly dynamic _table = Make("FingerTable");

    public HostInput() => Mouse = Make("MouseFingers", _table);

    /// <summary>The host's MouseFingers over this table.</summary>
    public dynamic Mouse { get; }

    /// <summary>The host's SdlFingers over this table, once <see cref="WatchSdl"/> started it.</summary>
    public dynamic? Sdl { get; private set; }

    /// <summary>Starts the SDL finger watch on SDL's event system, which needs no window.</summary>
    public void WatchSdl()
    {
        SdlEvents.Start();
        Sdl = Find("SdlFingers").GetMethod("TryStart")!.Invoke(null, new object[] { _table })
            ?? throw new InvalidOperationException("the host found no SDL library");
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

    public void Dispose() => Sdl?.Dispose();

    private static Type Find(string type) => DesktopAssembly.Type("Input." + type);

    private static dynamic Make(string type, params object[] args) => DesktopAssembly.Make("Input." + type, args);
}

/// <summary>SDL's event system in this process, from the library the game ships, and synthetic finger events pushed into it.</summary>
public static class SdlEvents
{
    /// <summary>Every watch in the process sees every event, so tests that push events run one at a time.</summary>
    public const string Collection = "SDL events";

    private const uint InitEvents = 0x4000;
    private static nint _library;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int InitFunction(uint subsystems);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushFunction(byte[] sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int HintFunction([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FlushFunction(uint type);

    public static void Start()
    {
        if (_library != 0) return;
        var arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        var path = Path.Combine(Path.GetDirectoryName(DesktopProcess.Executable)!, "runtimes", "linux-" + arch, "native", "libSDL2-2.0.so.0");
        // Loaded by full path first, so the host's load by name finds this same copy.
        _library = NativeLibrary.Load(path);
        // Ctrl+C and SIGTERM must keep stopping the test run rather than become SDL quit events.
        Function<HintFunction>("SDL_SetHint")("SDL_NO_SIGNAL_HANDLERS", "1");
        Assert.Equal(0, Function<InitFunction>("SDL_Init")(InitEvents));
    }

    public static void Down(long finger, Vector2 screen) => Push(0x700, finger, screen);
    public static void Up(long finger, Vector2 screen) => Push(0x701, finger, screen);
    public static void Motion(long finger, Vector2 screen) => Push(0x702, finger, screen);

    /// <summary>An SDL_TouchFingerEvent in a 56-byte SDL_Event, its position as shares of a 720 x 1080 window.</summary>
    private static void Push(uint type, long finger, Vector2 screen)
    {
        var e = new byte[56];
        BitConverter.TryWriteBytes(e.AsSpan(0), type);
        BitConverter.TryWriteBytes(e.AsSpan(8), 1L); // the touch device
        BitConverter.TryWriteBytes(e.AsSpan(16), finger);
        BitConverter.TryWriteBytes(e.AsSpan(24), screen.X / 720f);
        BitConverter.TryWriteBytes(e.AsSpan(28), screen.Y / 1080f);
        BitConverter.TryWriteBytes(e.AsSpan(40), 1f); // pressure
        Assert.True(Function<PushFunction>("SDL_PushEvent")(e) >= 0, "SDL refused the event");
        // The watch has seen it; nothing else reads SDL's queue here.
        Function<FlushFunction>("SDL_FlushEvent")(type);
    }

    private static T Function<T>(string name) where T : Delegate => Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(_library, name));
}
