using System.Runtime.InteropServices;

namespace Gloop.Host.Screenshots;

/// <summary>
/// Gives a finished file its final name only if that name is free, atomically: a hard link fails when
/// the name exists, where checking first and renaming after could still replace a file made between the two.
/// </summary>
internal static partial class NoReplaceMove
{
    private const int AlreadyExists = 17; // EEXIST on Linux and macOS

    /// <returns>False, with the source left in place, when the target name is taken.</returns>
    public static bool TryMove(string source, string target)
    {
        if (!OperatingSystem.IsWindows())
        {
            if (Link(source, target) == 0)
            {
                File.Delete(source);
                return true;
            }
            if (Marshal.GetLastPInvokeError() == AlreadyExists) return false;
            // Some file systems (FAT sticks, some network shares) have no hard links; the move below
            // still refuses a name that exists.
        }
        try
        {
            File.Move(source, target, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(target))
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string existing, string created);
}
