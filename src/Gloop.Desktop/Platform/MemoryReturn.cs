using System.Runtime;
using System.Runtime.InteropServices;

namespace Gloop.Desktop.Platform;

/// <summary>
/// Hands memory the game no longer holds back to the system: a full collection that compacts the
/// large-object heap (where picture buffers live, and which is otherwise left fragmented and mapped)
/// and gives the freed regions back rather than keeping them for later,
/// then glibc's trim of what its arenas keep free (the PNG encoder's blocks, Mesa's shader compiling).
/// Blocking, so only for rare moments: the end of a held button, and twice at start, after the first
/// frame and after the work that follows it (a few milliseconds each on the start's small heap).
/// </summary>
internal static partial class MemoryReturn
{
    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = Trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to trim.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int Trim(nuint pad);
}
