using System.Buffers;
using System.Collections.Concurrent;
using Gloop.Engine.Diagnostics;
using Gloop.Desktop.Rendering;

namespace Gloop.Desktop.Platform;

/// <summary>
/// Encodes and writes screenshots on worker threads. The queue is bounded: when the workers fall behind,
/// the game waits for a free slot rather than dropping a picture, and at exit every queued file is written.
/// </summary>
public sealed class ScreenshotWriter : IDisposable
{
    private readonly BlockingCollection<Job> _queue;
    private readonly Thread[] _workers;
    private readonly string _folder;
    private readonly DebugLog _log;
    private int _written;

    private sealed record Job(string Path, int Width, int Height, byte[] Pixels);

    public ScreenshotWriter(string folder, DebugLog log, int workers = 0)
    {
        _folder = folder;
        _log = log;
        int count = workers > 0 ? workers : Math.Clamp(Environment.ProcessorCount - 2, 1, 6);
        _queue = new BlockingCollection<Job>(boundedCapacity: count + 1);
        _workers = new Thread[count];
        for (int i = 0; i < count; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "screenshot writer " + i, Priority = ThreadPriority.BelowNormal };
            _workers[i].Start();
        }
    }

    public int Written => Volatile.Read(ref _written);

    /// <summary>A buffer for one picture's pixels; it goes back to the pool once the file is written.</summary>
    public static byte[] RentPixels(int width, int height) => ArrayPool<byte>.Shared.Rent(width * height * 4);

    /// <summary>Queues a picture (RGBA, premultiplied, rows top to bottom); blocks while the queue is full.</summary>
    public void Enqueue(string fileName, int width, int height, byte[] pixels)
    {
        var name = Path.GetFileName(fileName);
        if (string.IsNullOrEmpty(name) || name != fileName)
        {
            _log.Log($"Screenshot name '{fileName}' refused: it must be a plain file name");
            ArrayPool<byte>.Shared.Return(pixels);
            return;
        }
        _queue.Add(new Job(Path.Combine(_folder, name), width, height, pixels));
    }

    private void Work()
    {
        foreach (var job in _queue.GetConsumingEnumerable())
        {
            try
            {
                Write(job);
                Interlocked.Increment(ref _written);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                _log.Log($"Could not write {Path.GetFileName(job.Path)}: {e.Message}");
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(job.Pixels);
            }
        }
    }

    private static void Write(Job job)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(job.Path)!);
        using var data = PngEncoding.Encode(job.Pixels, job.Width, job.Height, fast: true);
        var temp = job.Path + ".tmp";
        using (var file = File.Create(temp)) data.SaveTo(file);
        File.Move(temp, job.Path, overwrite: true);
    }

    /// <summary>Waits until every queued picture is on disk.</summary>
    public void Dispose()
    {
        _queue.CompleteAdding();
        foreach (var w in _workers) w.Join();
        _queue.Dispose();
    }
}
