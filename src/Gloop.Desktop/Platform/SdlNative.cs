/*
 * Finds the SDL library once, in a static initializer, then looks up its exports by name; callers
 * see a failure as 0 or false.
 */
using System.Runtime.InteropServices;

namespace Gloop.Desktop.Platform;

/// <summary>The few SDL2 calls MonoGame does not expose, made on the SDL library that MonoGame ships.</summary>
internal static unsafe class SdlNative
{
    private static readonly nint Library = Load();

    private static nint Load()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "libSDL2.so", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib" })
        {
            if (NativeLibrary.TryLoad(name, typeof(SdlNative).Assembly, null, out var handle)) return handle;
            var local = Path.Combine(AppContext.BaseDirectory, name);
            if (NativeLibrary.TryLoad(local, out handle)) return handle;
        }
        // This result is kept for the whole run, so a failed search is not tried again.
        return 0;
    }

    /// <summary>
    /// The handle is tested first because TryGetExport throws on a zero one.
    /// </summary>
    public static nint Function(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var f) ? f : 0;

    public static bool SetScreenSaver(bool enabled)
    {
        var f = Function(enabled ? "SDL_EnableScreenSaver" : "SDL_DisableScreenSaver");
        // Calling through a zero pointer would crash the process.
        if (f == 0) return false;
        ((delegate* unmanaged[Cdecl]<void>)f)();
        return true;
    }
}
