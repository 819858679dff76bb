using System.Collections.Concurrent;
using System.Security.Cryptography;
using Gloop.Engine.Diagnostics;
using Gloop.Run;

namespace Gloop.Host.Screenshots;

/// <summary>
/// Encodes and writes screenshots on worker threads. Pictures wait in buffers from a fixed budget; when
/// the workers fall behind, the budget runs out and the game skips a capture instead of waiting or
/// growing. A file never replaces another: a taken name moves the picture on to the next free number.
/// At exit every queued picture is written.
/// </summary>
public sealed class ScreenshotWriter : IDisposable
{
    /// <summary>Room for three pictures of a 540 x 810 window at four times its size (27 MB each).</summary>
    public const long DefaultBudgetBytes = 96L * 1024 * 1024;

    private readonly BlockingCollection<Job> _queue = new();
    private readonly Thread[] _workers;
    private readonly DebugLog _log;
    private readonly FaultKinds _faults;

    private sealed record Job(string Name, int Width, int Height, byte[] Pixels);

    public ScreenshotWriter(string folder, DebugLog log, long budgetBytes = DefaultBudgetBytes, int workers = 0)
    {
        Folder = folder;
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

    /// <summary>Where pictures wait; rent from it, fill, then <see cref="Enqueue"/>.</summary>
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

    /// <summary>Queues a picture (RGBA, premultiplied, rows top to bottom, a buffer from <see cref="Buffers"/>); never waits.</summary>
    public void Enqueue(string fileName, int width, int height, byte[] pixels)
    {
        if (!ScreenshotNumbers.TryParse(fileName, out _))
        {
            _log.Log($"Screenshot name '{fileName}' refused: it must be a screenshot's plain file name");
            Buffers.Return(pixels);
            return;
        }
        _queue.Add(new Job(fileName, width, height, pixels));
    }

    private void Work()
    {
        foreach (var job in _queue.GetConsumingEnumerable())
        {
            try
            {
                Write(job);
                _faults.Clear();
            }
            catch (Exception e)
            {
                // Whatever went wrong with one picture (a full disk, a missing encoder library) must not end the game.
                _faults.Report(e.GetType().Name, $"Could not save screenshots in {Folder}: {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                Buffers.Return(job.Pixels);
            }
        }
    }

    private void Write(Job job)
    {
        Directory.CreateDirectory(Folder);
        string temp = Path.Combine(Folder, $".{job.Name}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(4))}.tmp");
        try
        {
            // The file first: a folder that cannot be written fails before a picture's worth of encoding.
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            using (var data = PngEncoding.Encode(job.Pixels, job.Width, job.Height, fast: true))
                data.SaveTo(file);
            Publish(temp, job.Name);
        }
        catch
        {
            TryDelete(temp);
            throw;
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

    private static void TryDelete(string path)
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
