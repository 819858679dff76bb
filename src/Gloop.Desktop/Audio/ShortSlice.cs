using System.Runtime.InteropServices;

namespace Gloop.Desktop.Audio;

/// <summary>
/// On a machine whose every core is busy, Linux's fair scheduler lets a thread that wakes wait behind
/// the running one until that one's time slice is spent, and behind others queued before it: the sound
/// thread, which wakes every millisecond to do a few tens of microseconds of work, was measured waiting
/// up to 15 ms, as long as the whole queue. Since Linux 6.12 a thread may ask for a shorter slice for
/// itself, without any privilege; a thread with a short slice has an early deadline and so runs as soon
/// as it wakes. It takes no more of the machine than before: the slice is how long it may run at a time,
/// not how much. Older kernels take the request and ignore it; other systems are left alone (Windows
/// honours the thread's own priority instead).
/// </summary>
internal static partial class ShortSlice
{
    /// <summary>Far more than one wake's work, and near the shortest the kernel grants (0.1 ms).</summary>
    public const long SliceNanoseconds = 300_000;

    private const int AttributesSize = 48;

    /// <summary>Asks for <see cref="SliceNanoseconds"/> for the calling thread; false where the system would not (no change then).</summary>
    public static bool ForThisThread()
    {
        if (!OperatingSystem.IsLinux()) return false;
        (long get, long set) = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => (315L, 314L),
            Architecture.Arm64 => (275L, 274L),
            _ => (0L, 0L),
        };
        if (set == 0) return false;
        try
        {
            // The thread's own niceness and policy are read back and kept: asking for a lower niceness than it has would need a privilege.
            var attributes = new SchedulingAttributes();
            if (Syscall(get, 0, ref attributes, AttributesSize, 0) != 0) return false;
            if (attributes.Policy != 0) return false; // not the fair scheduler: someone chose otherwise
            attributes.Size = AttributesSize;
            attributes.Flags = 0;
            attributes.Runtime = SliceNanoseconds;
            return Syscall(set, 0, ref attributes, 0, 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedulingAttributes
    {
        public uint Size;
        public uint Policy;
        public ulong Flags;
        public int Nice;
        public uint Priority;
        public long Runtime;
        public long Deadline;
        public long Period;
    }

    [LibraryImport("libc", EntryPoint = "syscall")]
    private static partial long Syscall(long number, int thread, ref SchedulingAttributes attributes, uint size, uint flags);
}
