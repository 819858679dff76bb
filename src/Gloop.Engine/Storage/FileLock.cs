namespace Gloop.Engine.Storage;

/// <summary>
/// An advisory lock on a file of its own, held while the returned object lives. The system lets go of
/// it when its holder dies (flock on Linux and macOS, an open without sharing on Windows), so a killed
/// game never locks out the next one. Lock files are left in place: removing one while another
/// process waits on it would let two holders in at once.
/// </summary>
public sealed class FileLock : IDisposable
{
    private readonly FileStream _stream;

    private FileLock(FileStream stream) => _stream = stream;

    /// <summary>The lock if no one else holds it now; null if someone does.</summary>
    /// <exception cref="IOException">The lock file cannot be made at all (a read-only or full disk).</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of rights.</exception>
    public static FileLock? TryTake(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            return new FileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException held) when (IsHeldElsewhere(held))
        {
            return null;
        }
    }

    /// <summary>
    /// Waits for a lock that is held only for a moment at a time, however long that moment lasts. It
    /// never gives up: a holder lets go once its save is done or when it dies, and a writer that gave
    /// up instead would lose what it meant to save.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be made (a read-only or full disk).</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of rights.</exception>
    public static FileLock Take(string path)
    {
        while (true)
        {
            if (TryTake(path) is { } taken) return taken;
            Thread.Sleep(2);
        }
    }

    public void Dispose() => _stream.Dispose();

    // A sharing violation on Windows; EAGAIN/EWOULDBLOCK from flock on Linux and macOS.
    private static bool IsHeldElsewhere(IOException fault) =>
        (fault.HResult & 0xFFFF) is 32 or 11 or 35;
}
