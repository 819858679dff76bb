using Gloop.Engine.Storage;

namespace Gloop.Desktop.Hosting;

/// <summary>
/// One game per data folder. The first copy holds a lock on a file in the folder for as long as it
/// runs (the system lets go when it dies, however it dies); a later copy on the same folder leaves a
/// request file there for the running window to come to the front, and goes. Two copies on one folder
/// would each keep their own view of the settings and the shelf and write over each other's log.
/// </summary>
public sealed class SingleGame : IDisposable
{
    public const string LockName = ".gloop.lock";
    public const string RaiseRequestName = ".gloop.raise";

    // Checked this often by the running copy: a request costs one look at the folder.
    private const int RaiseCheckFrames = 30;

    private readonly FileLock? _lock;
    private readonly string _raiseRequest;
    private long _frames;

    private SingleGame(FileLock? held, string dataDir)
    {
        _lock = held;
        _raiseRequest = Path.Combine(dataDir, RaiseRequestName);
    }

    /// <summary>
    /// The lock on <paramref name="dataDir"/>, or null when another copy holds it. A folder where no
    /// lock file can be made (read-only) cannot be written by either copy, so the game runs unlocked.
    /// </summary>
    public static SingleGame? TryClaim(string dataDir)
    {
        FileLock? held;
        try
        {
            held = FileLock.TryTake(Path.Combine(dataDir, LockName));
            if (held == null) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            held = null;
        }
        var game = new SingleGame(held, dataDir);
        game.TryDelete();
        return game;
    }

    /// <summary>Asks the copy that holds <paramref name="dataDir"/> to bring its window to the front.</summary>
    /// <returns>False when the request could not be left in the folder.</returns>
    public static bool AskHolderToRaise(string dataDir)
    {
        try
        {
            File.WriteAllBytes(Path.Combine(dataDir, RaiseRequestName), []);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Called once a frame; true on the frame a later copy asked for the window.</summary>
    public bool RaiseAsked()
    {
        if (++_frames % RaiseCheckFrames != 0 || !File.Exists(_raiseRequest)) return false;
        TryDelete();
        return true;
    }

    public void Dispose() => _lock?.Dispose();

    private void TryDelete()
    {
        try
        {
            File.Delete(_raiseRequest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Then the window comes forward once more than asked; nothing worse.
        }
    }
}
