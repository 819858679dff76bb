using System.Runtime.InteropServices;

namespace Gloop.Desktop.Platform;

/// <summary>
/// Two settings of glibc's allocator, made at start. Arenas: glibc gives each thread that allocates under
/// contention an arena of its own and rarely hands their memory back; the screenshot writers and Skia's
/// threads each holding a few picture-sized blocks added some 20 MB to a held button's peak, and two are
/// plenty for this game. The size from which a block gets its own mapping: glibc raises it to the size
/// of each large block freed (up to 32 MB), so after one picture's worth of art and targets was let go,
/// the next such blocks came from the heap, where they stayed as holes no trim could return: 55 MB still
/// held 15 s after a held button, and more with every hold. Fixed at 256 KB, every large block (a
/// texture, a raster, a render target) is a mapping of its own and goes back the moment it is freed.
/// </summary>
internal static partial class GlibcMalloc
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int ArenaMax = -8; // M_ARENA_MAX
    private const int OwnMappingBytes = 256 * 1024;

    public static void Tune()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = SetOption(ArenaMax, 2);
            _ = SetOption(MmapThreshold, OwnMappingBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to tune.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
