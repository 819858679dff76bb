using System.Runtime.InteropServices;

namespace Gloop.Desktop.Platform;

/// <summary>
/// glibc gives each thread that allocates under contention an arena of its own and rarely hands
/// their memory back; the screenshot writers and Skia's threads each holding a few picture-sized
/// blocks added some 20 MB to a held button's peak. Two arenas are plenty for this game.
/// </summary>
internal static partial class MallocArenas
{
    private const int ArenaMax = -8; // M_ARENA_MAX

    public static void Limit()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = SetOption(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no arenas to limit).
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
