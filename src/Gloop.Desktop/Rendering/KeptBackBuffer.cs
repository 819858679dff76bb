using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Whether the window's back buffer still holds the last frame when the next one starts, so a frame
/// may redraw only where it differs. OpenGL leaves that undefined; it holds for Mesa's software
/// renderers shown through GLX, which keep one back buffer in the program's memory and copy it out to
/// the window at each swap (measured: a box drawn each frame over a buffer cleared once left a trail
/// on the frame first cleared). A GPU's driver may swap buffers instead, and there every pixel is
/// cheap anyway, so everywhere else each frame is drawn whole.
/// </summary>
public static unsafe class KeptBackBuffer
{
    public static bool Holds(GraphicsDevice device)
    {
        var renderer = device.Adapter.Description ?? "";
        bool software = renderer.StartsWith("llvmpipe", StringComparison.Ordinal) || renderer.StartsWith("softpipe", StringComparison.Ordinal);
        return software && OnGlx();
    }

    /// <summary>A GLX context is current: not EGL, as under Wayland, whose buffers go round.</summary>
    private static bool OnGlx()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return false;
        try
        {
            return NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out var current)
                && ((delegate* unmanaged[Cdecl]<nint>)current)() != 0;
        }
        finally
        {
            NativeLibrary.Free(gl);
        }
    }
}
