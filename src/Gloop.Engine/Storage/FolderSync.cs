using System.Runtime.InteropServices;

namespace Gloop.Engine.Storage;

/// <summary>
/// Forces a folder's entries (new names, renames) to disk on Linux and macOS. Windows journals a
/// rename with the file itself, and offers no way to open a folder for flushing anyway.
/// </summary>
internal static partial class FolderSync
{
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var descriptor = Open(folder, ReadOnly);
        if (descriptor < 0)
        {
            // Best effort: the file is already complete under its final name, and some file systems
            // refuse to open or sync folders at all.
            return;
        }

        _ = Fsync(descriptor);
        _ = Close(descriptor);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
