/*
 * Checks that each line given to DebugLog reaches memory, the sinks and the attached file, and
 * that a failing file or sink costs one line and no exception. The tests work on real files in a
 * temporary folder; xUnit makes a new instance for each test, so each has its own folder. A log is
 * disposed before its file is read back.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Tests.Storage;
using Xunit;

namespace Gloop.Tests.Diagnostics;

public sealed class DebugLogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Lines_from_many_threads_all_arrive_in_memory_in_sinks_and_in_the_file()
    {
        const int threads = 8;
        const int linesPerThread = 500;
        var path = _folder.File("gloop.log");
        File.WriteAllText(path, "from the last run" + Environment.NewLine);
        // A plain list is not made for several threads at once, so it comes out complete only if
        // the log calls its sinks one at a time.
        var sunk = new List<string>();
        using var log = new DebugLog();
        log.Log("before the file was attached");
        log.AddSink(sunk.Add);
        log.AttachFile(path);

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, thread =>
        {
            for (var i = 0; i < linesPerThread; i++)
            {
                log.Log($"thread {thread} line {i}");
                log.Log("tick");
            }
        });
        log.Log("two\nlines");
        log.Dispose();

        var lines = log.Lines;
        Assert.Equal(threads * linesPerThread, log.Count("tick"));
        Assert.All(Enumerable.Range(0, threads), t => Assert.Equal(1, log.Count($"thread {t} line {linesPerThread - 1}")));
        // Each of 8 threads logs 500 rounds of two lines, plus one line before and one after:
        // 8002.
        Assert.Equal(2 + (2 * threads * linesPerThread), lines.Count);
        // A line break inside a message becomes a space, so one entry stays one line in the file.
        Assert.Equal("two lines", lines[^1]);
        // The first line came before the sink was added and is not replayed to it. The file does
        // receive it, after the text it already held.
        Assert.Equal(lines.Skip(1), sunk);
        Assert.Equal(lines.Prepend("from the last run"), File.ReadAllLines(path));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_one_line_not_an_exception()
    {
        var notAFolder = _folder.File("blocker");
        File.WriteAllText(notAFolder, "");
        // The path runs through a file as if it were a folder, so opening it must fail.
        var path = Path.Combine(notAFolder, "gloop.log");
        using var log = new DebugLog();

        log.AttachFile(path);
        log.Log("still logging");

        Assert.Equal(2, log.Lines.Count);
        Assert.Contains(path, log.Lines[0]);
        Assert.Equal("still logging", log.Lines[1]);
    }

    [Fact]
    public void A_sink_that_throws_is_detached_with_one_line_and_the_others_carry_on()
    {
        var healthy = new List<string>();
        var calls = 0;
        using var log = new DebugLog();
        log.AddSink(_ =>
        {
            calls++;
            throw new IOException("console gone");
        });
        log.AddSink(healthy.Add);

        log.Log("first");
        log.Log("second");

        Assert.Equal(1, calls);
        // The three lines are "first", the notice about the detached sink, and "second". The
        // healthy sink hears the notice too.
        Assert.Equal(3, log.Lines.Count);
        Assert.Contains("console gone", log.Lines[1]);
        Assert.Equal(log.Lines, healthy);
    }

    [Fact]
    public void Memory_keeps_only_the_latest_lines_while_the_file_gets_them_all_and_a_large_file_is_moved_aside()
    {
        var path = _folder.File("gloop.log");
        // Starts ten bytes over the limit, so attaching the file moves it aside.
        File.WriteAllText(path, new string('x', (int)DebugLog.RotateBytes + 10));
        using (var log = new DebugLog())
        {
            log.AttachFile(path);
            // Five lines more than memory keeps: numbers 0 to 4 drop out and 5 becomes the oldest.
            for (int i = 0; i < DebugLog.KeptLines + 5; i++) log.Log("touch is moving " + i);
            Assert.Equal(DebugLog.KeptLines, log.Lines.Count);
            Assert.Equal("touch is moving 5", log.Lines[0]);
        }
        Assert.True(new FileInfo(Path.ChangeExtension(path, ".old.log")).Length > DebugLog.RotateBytes);
        Assert.Equal(DebugLog.KeptLines + 5, File.ReadAllLines(path).Length);
    }
}
