using Gloop.Desktop.Native;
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

    // Between two looks while the game starts: a later copy waits for the answer.
    private static readonly TimeSpan StartingCheck = TimeSpan.FromMilliseconds(100);

    private readonly FileLock? _lock;
    private readonly string _raiseRequest;
    private long _frames;
    private volatile bool _framesRun;
    private int _raiseWhenRunning;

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
        TryDelete(game._raiseRequest);
        game.AnswerWhileStarting();
        return game;
    }

    /// <summary>
    /// Until the frames run, a worker takes the requests and keeps them for the first frame, so the
    /// later copy learns at once that this one is alive rather than stuck.
    /// </summary>
    private void AnswerWhileStarting() => Task.Run(async () =>
    {
        while (!_framesRun)
        {
            if (File.Exists(_raiseRequest))
            {
                Volatile.Write(ref _raiseWhenRunning, 1);
                TryDelete(_raiseRequest);
            }
            await Task.Delay(StartingCheck);
        }
    });

    /// <summary>
    /// Asks the copy that holds <paramref name="dataDir"/> to bring its window to the front, and waits
    /// for it to take the request: at once while it starts, within a few frames once it runs, never
    /// while it is stuck.
    /// </summary>
    /// <remarks>A request no one took in <paramref name="patience"/> (a copy that is stuck) is taken back, so the folder is left as it was found.</remarks>
    public static RaiseAnswer AskHolderToRaise(string dataDir, TimeSpan patience)
    {
        var request = Path.Combine(dataDir, RaiseRequestName);
        ForegroundGrant.HandOn();
        try
        {
            File.WriteAllBytes(request, []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return RaiseAnswer.NotAsked;
        }
        var until = DateTime.UtcNow + patience;
        while (File.Exists(request))
        {
            if (DateTime.UtcNow > until)
            {
                TryDelete(request);
                return RaiseAnswer.NotAnswered;
            }
            Thread.Sleep(50);
        }
        return RaiseAnswer.Raised;
    }

    /// <summary>Called once a frame; true on the frame a later copy asked for the window.</summary>
    public bool RaiseAsked()
    {
        _framesRun = true;
        if (Interlocked.Exchange(ref _raiseWhenRunning, 0) == 1) return true;
        if (++_frames % RaiseCheckFrames != 0 || !File.Exists(_raiseRequest)) return false;
        TryDelete(_raiseRequest);
        return true;
    }

    public void Dispose()
    {
        _framesRun = true;
        _lock?.Dispose();
    }

    private static void TryDelete(string request)
    {
        try
        {
            File.Delete(request);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Then the window comes forward once more than asked; nothing worse.
        }
    }
}

public enum RaiseAnswer
{
    /// <summary>The running copy took the request: its window comes to the front.</summary>
    Raised,

    /// <summary>No one took the request in time: the running copy is stuck.</summary>
    NotAnswered,

    /// <summary>The folder took no request file.</summary>
    NotAsked,
}
