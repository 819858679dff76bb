using System.Collections.Concurrent;
using Gloop.Engine.Diagnostics;
using Gloop.Run;

namespace Gloop.Host.Screenshots;

/// <summary>
/// Compresses and writes screenshots on worker threads, band by band: the window reads a picture back in
/// bands of rows from a fixed budget, and several workers compress the bands of one picture side by side,
/// so no whole picture is ever held. When the workers fall behind, the window waits for a band rather
/// than skip a picture or grow. A file never replaces another: a taken name moves the picture on to the
/// next free number. At exit every queued picture is written.
/// </summary>
public sealed class ScreenshotWriter : IDisposable
{
    /// <summary>Room for four bands of 8 MB in flight, one for each worker.</summary>
    public const long DefaultBudgetBytes = 32L * 1024 * 1024;

    /// <summary>The largest picture made: three of a 540 x 810 window at four times its size (27 MB each).</summary>
    public const long LargestPictureBytes = 96L * 1024 * 1024;

    /// <summary>How long the window waits for a band before it gives up the picture (a disk that hangs).</summary>
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(10);

    private readonly BlockingCollection<Job> _queue = new();
    private readonly Thread[] _workers;
    private readonly DebugLog _log;
    private readonly FaultKinds _faults;

    private sealed record Job(PictureInProgress Picture, PixelBand Band, int Index, bool Last);

    public ScreenshotWriter(string folder, DebugLog log, long budgetBytes = DefaultBudgetBytes, int workers = 0, TimeSpan? patience = null)
    {
        Folder = folder;
        Patience = patience ?? DefaultPatience;
        _log = log;
        _faults = new FaultKinds(log);
        Buffers = new PixelBudget(budgetBytes);
        int count = workers > 0 ? workers : Math.Clamp(Environment.ProcessorCount - 2, 1, 4);
        _workers = new Thread[count];
        for (int i = 0; i < count; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "screenshot writer " + i, Priority = ThreadPriority.BelowNormal };
            _workers[i].Start();
        }
    }

    public string Folder { get; }

    /// <summary>How long a frame waits for a band.</summary>
    public TimeSpan Patience { get; }

    /// <summary>The bands pictures pass through.</summary>
    public PixelBudget Buffers { get; }

    /// <summary>Set once a picture could not be saved, for as long as saving keeps failing.</summary>
    public bool IsFailing => _faults.Any;

    /// <summary>The names of the files in the folder; none when it does not exist yet.</summary>
    public IReadOnlyList<string> SavedNames()
    {
        try
        {
            return Directory.Exists(Folder) ? Directory.EnumerateFiles(Folder).Select(f => Path.GetFileName(f)).ToArray() : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _faults.Report("list", $"Could not list the screenshots in {Folder}: {e.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>
    /// Starts a picture of <paramref name="width"/> x <paramref name="height"/> (RGBA, premultiplied, rows top
    /// to bottom) to be filled band by band; null for a name that is not a screenshot's.
    /// </summary>
    public PictureInProgress? Begin(string fileName, int width, int height)
    {
        if (!ScreenshotNumbers.TryParse(fileName, out _))
        {
            _log.Log($"Screenshot name '{fileName}' refused: it must be a screenshot's plain file name");
            return null;
        }
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return new PictureInProgress(this, fileName, width, height);
    }

    internal void Queue(PictureInProgress picture, PixelBand band, int index, bool last) => _queue.Add(new Job(picture, band, index, last));

    internal void Abandoned(PictureInProgress picture) => _log.Log($"{picture.Name} was not saved: the screenshots already waiting were not written within {Patience.TotalSeconds:0.##} s");

    private void Work()
    {
        // Not a foreach over the consuming enumerable: its Current, and the loop's variable, would keep the
        // last job reachable while the worker waits.
        while (_queue.TryTake(out var job, Timeout.Infinite))
        {
            Handle(job);
            job = null;
        }
    }

    private void Handle(Job job)
    {
        var picture = job.Picture;
        try
        {
            // The file first: a folder that cannot be written fails before a band's worth of compression.
            if (!picture.Opened()) return;
            var compressed = CompressedBand.Compress(job.Band.Pixels, picture.Width, job.Last);
            if (!picture.Done(job.Index, job.Last, compressed)) return;
            Publish(picture.Temp, picture.Name);
            _faults.Clear();
        }
        catch (Exception e)
        {
            // Whatever went wrong with one picture (a full disk, a folder that is a file) must not end the game.
            picture.Fail();
            _faults.Report(e.GetType().Name, $"Could not save screenshots in {Folder}: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            Buffers.Return(job.Band);
        }
    }

    /// <summary>Gives the finished file its name, or the next free number's when another file has taken it.</summary>
    private void Publish(string temp, string name)
    {
        ScreenshotNumbers.TryParse(name, out int number);
        for (int tries = 0; tries < 1000 && number < int.MaxValue; tries++, number++)
        {
            var candidate = ScreenshotNumbers.FileName(number);
            if (!NoReplaceMove.TryMove(temp, Path.Combine(Folder, candidate))) continue;
            if (candidate != name) _log.Log($"{name} already exists, so the picture was saved as {candidate}");
            return;
        }
        throw new IOException($"no free screenshot number after {name}");
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The first fault is the one worth reporting; a temp file is removed at the next start.
        }
    }

    private int _disposed;

    /// <summary>Waits until every queued picture is on disk.</summary>
    public void Dispose()
    {
        // Both a failed run's quick exit and the window's own clean-up may get here.
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _queue.CompleteAdding();
        foreach (var w in _workers) w.Join();
        _queue.Dispose();
    }
}
