/*
 * Exercises the static Log and its outputs: scoped captures, global sinks, a console sink and a
 * file sink. A message goes to the capture open in the current execution flow and to sinks added
 * with AddSink, which stay until removed, hence the finally blocks. Other tests may log at the
 * same time, so the sink tests use a fresh GUID as their message and count exact matches. Debug
 * messages are off by default and recorded where a capture asks for them.
 */
namespace Deepwake.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void Capture_records_levels_and_exact_texts_in_order()
    {
        using var log = Log.Capture();

        Log.Info("LEVEL CLEAR ");
        Log.Warning("Kayıt dosyası bulunamadı: /x/SavedWeapons.json");
        Log.Error("Unable to set up transition properly please fix any warnings");

        Assert.Equal(
            [
                new LogEntry(LogLevel.Info, "LEVEL CLEAR "),
                new LogEntry(LogLevel.Warning, "Kayıt dosyası bulunamadı: /x/SavedWeapons.json"),
                new LogEntry(LogLevel.Error, "Unable to set up transition properly please fix any warnings"),
            ],
            log.Entries);
        // CountExact compares the whole text, so leaving out the trailing space gives 0. Count
        // accepts a fragment but still filters by level.
        Assert.Equal(1, log.CountExact(LogLevel.Info, "LEVEL CLEAR "));
        Assert.Equal(0, log.CountExact(LogLevel.Info, "LEVEL CLEAR"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "bulunamadı"));
        Assert.Equal(0, log.Count(LogLevel.Error, "bulunamadı"));
    }

    [Fact]
    public void Capture_stops_at_dispose_and_keeps_what_it_saw()
    {
        var log = Log.Capture();
        Log.Info("before");
        // Disposed by hand in mid-test, so that "after" is logged once the capture has ended and
        // the entries are read from a closed capture.
        log.Dispose();
        Log.Info("after");

        Assert.Equal([new LogEntry(LogLevel.Info, "before")], log.Entries);
    }

    /// <summary>
    /// The key decides, not the text: a second call with the same key is dropped, while the key
    /// plus "other" counts as new. The GUID keeps the key apart from those other tests use in the
    /// same process.
    /// </summary>
    [Fact]
    public void Warning_once_reports_a_key_once_per_capture()
    {
        var key = Guid.NewGuid().ToString();
        using (var first = Log.Capture())
        {
            Log.WarningOnce(key, "no sound list");
            Log.WarningOnce(key, "no sound list");
            Log.WarningOnce(key + "other", "no picture");
            Assert.Equal(1, first.CountExact(LogLevel.Warning, "no sound list"));
            Assert.Equal(1, first.CountExact(LogLevel.Warning, "no picture"));
        }

        // A later capture still sees it once, so tests do not depend on each other's order.
        using var second = Log.Capture();
        Log.WarningOnce(key, "no sound list");
        Assert.Equal(1, second.CountExact(LogLevel.Warning, "no sound list"));
    }

    [Fact]
    public void Warning_once_reaches_global_sinks_once()
    {
        var key = Guid.NewGuid().ToString();
        var sink = new RecordingSink(key);
        Log.AddSink(sink);
        try
        {
            // The key doubles as the message, because RecordingSink counts a message when it
            // equals its tag.
            Log.WarningOnce(key, key);
            Log.WarningOnce(key, key);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.Equal(1, sink.Count);
    }

    /// <summary>
    /// A capture travels with the ExecutionContext, which .NET passes on to Task.Run and to new
    /// threads. SuppressFlow cuts that link, so the third message plays the part of another test's
    /// output.
    /// </summary>
    [Fact]
    public async Task Capture_follows_its_flow_into_other_threads_but_not_unrelated_ones()
    {
        using var log = Log.Capture();

        await Task.Run(() => Log.Info("from a task"));
        var thread = new Thread(() => Log.Warning("from a callback thread"));
        thread.Start();
        thread.Join();
        // Declared outside the block so that it can be awaited after it: flow has to be restored
        // on the thread that suppressed it, and an await inside could resume on another. Awaiting
        // also makes sure the message has been logged before the count of 0 is checked.
        Task unrelated;
        using (ExecutionContext.SuppressFlow())
        {
            unrelated = Task.Run(() => Log.Info("someone else's message"));
        }

        await unrelated;

        Assert.Equal(1, log.CountExact(LogLevel.Info, "from a task"));
        Assert.Equal(1, log.CountExact(LogLevel.Warning, "from a callback thread"));
        Assert.Equal(0, log.Count(LogLevel.Info, "someone else"));
    }

    [Fact]
    public void Messages_from_many_threads_all_arrive()
    {
        var tag = Guid.NewGuid().ToString();
        var sink = new RecordingSink(tag);
        Log.AddSink(sink);
        using var log = Log.Capture();
        try
        {
            // Eight runs of 500 messages give 4000. The sink's Count++ is not atomic, so the exact
            // total also depends on the log calling the sink from one thread at a time.
            Parallel.For(0, 8, _ =>
            {
                for (var i = 0; i < 500; i++)
                {
                    Log.Info(tag);
                }
            });
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.Equal(4000, log.CountExact(LogLevel.Info, tag));
        Assert.Equal(4000, sink.Count);
    }

    [Fact]
    public void Debug_messages_are_off_by_default_unbuilt_and_captured_only_where_asked_for()
    {
        var tag = Guid.NewGuid().ToString();
        var sink = new RecordingSink(tag);
        Log.AddSink(sink);
        var built = 0;
        // Counts its own calls, to show whether an interpolated argument was evaluated at all.
        string Text() => tag + " row " + ++built;
        try
        {
            using var plain = Log.Capture();
            // The count can stay 0 because Debug takes the interpolated string in a form that lets
            // it skip the parts in braces. With a plain string parameter, C# would call Text
            // before entering Debug.
            Log.Debug($"{Text()}");
            Assert.Equal(0, built);

            using (var debug = Log.Capture(debug: true))
            {
                Log.Debug($"{Text()}");
                // Logs the bare tag, which RecordingSink would count. The zero checked at the end
                // therefore shows that debug messages pass global sinks by, even while a debug
                // capture is open.
                Log.Debug(tag);
                Assert.Equal([new LogEntry(LogLevel.Debug, tag + " row 1"), new LogEntry(LogLevel.Debug, tag)], debug.Entries);
            }

            // With the inner capture closed, debug is off again and the count stays at 1. The
            // outer capture has received nothing, so the setting belongs to one capture and does
            // not spread to the one around it.
            Log.Debug($"{Text()}");
            Assert.Equal(1, built);
            Assert.Empty(plain.Entries);
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.Equal(0, sink.Count);
        var console = new StringWriter { NewLine = "\n" };
        // The sink does not filter by level itself: handed a Debug message directly, it writes it
        // to the ordinary output.
        new ConsoleLogSink(console, TextWriter.Null).Write(LogLevel.Debug, "end len =40");
        Assert.Equal("[debug] end len =40\n", console.ToString());
    }

    [Fact]
    public void Console_sink_prefixes_levels_and_sends_problems_to_stderr()
    {
        // A fixed NewLine keeps the expected text the same on every platform.
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        var sink = new ConsoleLogSink(output, errors);

        sink.Write(LogLevel.Info, "BOSS DİED");
        sink.Write(LogLevel.Warning, "careful");
        sink.Write(LogLevel.Error, "broken");

        Assert.Equal("[info] BOSS DİED\n", output.ToString());
        Assert.Equal("[warning] careful\n[error] broken\n", errors.ToString());
    }

    /// <summary>
    /// Opening a sink in a folder that already holds a log keeps the old text under the
    /// previous-run name and starts a fresh file. Both sinks are disposed before the files are
    /// read, so the text is complete by then. EndsWith leaves room for whatever stands ahead of the
    /// level.
    /// </summary>
    [Fact]
    public void File_sink_writes_the_log_and_keeps_the_previous_run()
    {
        using var folder = new TempFolder();

        using (var first = FileLogSink.TryOpen(folder.Path)!)
        {
            first.Write(LogLevel.Warning, "first run");
        }

        using (var second = FileLogSink.TryOpen(folder.Path)!)
        {
            second.Write(LogLevel.Info, "second run");
            Assert.Equal(folder.File(FileLogSink.FileName), second.FilePath);
        }

        var current = File.ReadAllText(folder.File("deepwake.log"));
        var previous = File.ReadAllText(folder.File("deepwake.previous.log"));
        Assert.EndsWith("[info] second run" + Environment.NewLine, current);
        Assert.EndsWith("[warning] first run" + Environment.NewLine, previous);
        Assert.DoesNotContain("first run", current);
    }

    [Fact]
    public void File_sink_that_cannot_open_warns_and_returns_null()
    {
        using var folder = new TempFolder();
        // A path that names an ordinary file cannot serve as the log folder, which forces the open
        // to fail. The failure shows as null and one warning naming the log file, not as an
        // exception.
        var notAFolder = folder.File("file");
        File.WriteAllText(notAFolder, "");
        using var log = Log.Capture();

        Assert.Null(FileLogSink.TryOpen(notAFolder));
        Assert.Equal(1, log.Count(LogLevel.Warning, "deepwake.log"));
    }

    private sealed class RecordingSink(string tag) : ILogSink
    {
        public int Count { get; private set; }

        // Called under the log's lock; other tests' messages are ignored by tag.
        public void Write(LogLevel level, string message)
        {
            if (message == tag)
            {
                Count++;
            }
        }
    }
}
