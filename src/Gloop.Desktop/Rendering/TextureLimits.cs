using Gloop.Desktop.Native;
using Microsoft.Xna.Framework.Graphics;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// The largest side of one texture or render target: what the GPU takes, but never over
/// <see cref="Most"/>, so a screenshot's four-times background stays a raster of tens of megabytes.
/// MonoGame's default profile promises only 2048, which at 1440x2160 put the background on a page
/// of its own, scaled and filtered, where it could have been copied from the one shared page.
/// </summary>
internal static unsafe class TextureLimits
{
    private const int Most = 4096, Least = 2048, MaxTextureSize = 0x0D33;

    private static int _queried;

    public static int LargestSide(GraphicsDevice device)
    {
        if (_queried == 0) _queried = Query(device);
        return _queried;
    }

    private static int Query(GraphicsDevice device)
    {
        int promised = device.GraphicsProfile == GraphicsProfile.HiDef ? Most : Least;
        var getProc = SdlNative.Function("SDL_GL_GetProcAddress");
        if (getProc == 0) return promised;
        nint getIntegerv;
        fixed (byte* name = "glGetIntegerv\0"u8)
            getIntegerv = ((delegate* unmanaged[Cdecl]<byte*, nint>)getProc)(name);
        if (getIntegerv == 0) return promised;
        int size = 0;
        ((delegate* unmanaged[Cdecl]<uint, int*, void>)getIntegerv)(MaxTextureSize, &size);
        return size >= Least ? Math.Min(size, Most) : promised;
    }
}
