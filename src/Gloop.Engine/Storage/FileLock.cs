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

    /// <summary>Waits up to <paramref name="patience"/> for a lock that is held only for a moment at a time.</summary>
    /// <exception cref="IOException">Still held by someone else after that, or the lock file cannot be made.</exception>
    public static FileLock Take(string path, TimeSpan patience)
    {
        var until = DateTime.UtcNow + patience;
        while (true)
        {
            if (TryTake(path) is { } taken) return taken;
            if (DateTime.UtcNow > until) throw new IOException($"{path} stayed locked by another copy of the game");
            Thread.Sleep(5);
        }
    }

    public void Dispose() => _stream.Dispose();

    // A sharing violation on Windows; EAGAIN/EWOULDBLOCK from flock on Linux and macOS.
    private static bool IsHeldElsewhere(IOException fault) =>
        (fault.HResult & 0xFFFF) is 32 or 11 or 35;
}
