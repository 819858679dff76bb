using Gloop.Desktop.Native;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Reads the bound render target's pixels straight into the caller's buffer with glReadPixels. MonoGame's
/// own GetData copies each picture through fresh arrays (near twice its size), which a held screenshot
/// button turns into hundreds of megabytes of garbage a second.
/// </summary>
internal static unsafe class PixelReadback
{
    private const uint Rgba = 0x1908, UnsignedByte = 0x1401;

    private static readonly nint ReadPixels = Find();

    public static bool Available => ReadPixels != 0;

    private static nint Find()
    {
        var getProc = SdlNative.Function("SDL_GL_GetProcAddress");
        if (getProc == 0) return 0;
        fixed (byte* name = "glReadPixels\0"u8)
            return ((delegate* unmanaged[Cdecl]<byte*, nint>)getProc)(name);
    }

    /// <summary>
    /// Reads a w x h block at the target's top left into <paramref name="into"/>, rows top first
    /// (MonoGame stores render targets upside down, so GL's bottom row is the picture's top).
    /// </summary>
    public static void Read(int w, int h, Span<byte> into)
    {
        if ((long)w * h * 4 > into.Length) throw new ArgumentOutOfRangeException(nameof(into), "the buffer is too small for the block");
        fixed (byte* p = into)
            ((delegate* unmanaged[Cdecl]<int, int, int, int, uint, uint, void*, void>)ReadPixels)(0, 0, w, h, Rgba, UnsignedByte, p);
    }
}
