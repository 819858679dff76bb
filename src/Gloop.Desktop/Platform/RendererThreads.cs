using System.Runtime.InteropServices;

namespace Gloop.Desktop.Platform;

/// <summary>
/// Mesa's software renderer starts a drawing thread per core, and on a small window most of their
/// time goes to waking up and handing tiles round: two threads fill a phone-sized window at 60 Hz for
/// less CPU than fifteen. The count is fitted to the window's pixels. Mesa reads it from the process
/// environment when it loads, so it is set there (libc's, which .NET's own setter does not reach on
/// Unix) before the window is made, never over a count the user chose, and taken out again once the
/// renderer has started, so programs the game opens do not inherit it. Other drivers ignore it.
/// </summary>
internal static partial class RendererThreads
{
    private const string Variable = "LP_NUM_THREADS";
    /// <summary>
    /// About what one of the renderer's threads fills in a frame at 60 Hz with room to spare: the
    /// stretching screen at 1440x2160 on five threads takes about 7 ms of each frame on each, for a
    /// tenth less CPU than on twelve.
    /// </summary>
    private const long PixelsPerThread = 650_000;

    private static bool _set;

    /// <summary>Threads for a window of so many pixels: never fewer than two, so a frame still overlaps its fill.</summary>
    public static int For(long pixels, int cores) => (int)Math.Clamp((pixels + PixelsPerThread - 1) / PixelsPerThread, 2, Math.Max(2, cores));

    public static void FitTo(int width, int height)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) != null) return;
        try
        {
            _set = SetEnvironment(Variable, For((long)width * height, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not a libc with setenv: the renderer keeps its own count.
        }
    }

    /// <summary>Once the renderer has read it.</summary>
    public static void Forget()
    {
        if (!_set) return;
        _set = false;
        _ = UnsetEnvironment(Variable);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnvironment(string name);
}
