namespace Deepwake.Engine;

/// <summary>
/// In-memory record of the messages logged by one flow, for tests. Start one with
/// <see cref="Log.Capture"/> inside the test method (<c>using var log = Log.Capture();</c>).
/// Each capture keeps its own "report once" keys, so <see cref="Log.WarningOnce"/> shows up in every capture.
/// Debug messages are captured only by a capture started with <c>Log.Capture(debug: true)</c>.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Current = new();

    private readonly Lock _gate = new();
    private readonly List<LogEntry> _entries = [];
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);
    private readonly LogCapture? _outer;
    private readonly bool _debug;
    private bool _disposed;

    private LogCapture(LogCapture? outer, bool debug)
    {
        _outer = outer;
        _debug = debug;
    }

    /// <summary>A snapshot of the captured messages, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _entries.ToArray();
            }
        }
    }

    /// <summary>Number of captured messages of <paramref name="level"/> that contain <paramref name="substring"/>.</summary>
    public int Count(LogLevel level, string substring = "")
    {
        lock (_gate)
        {
            var count = 0;
            foreach (var entry in _entries)
            {
                if (entry.Level == level && entry.Message.Contains(substring, StringComparison.Ordinal))
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Number of captured messages of <paramref name="level"/> equal to <paramref name="message"/>.</summary>
    public int CountExact(LogLevel level, string message)
    {
        lock (_gate)
        {
            var count = 0;
            foreach (var entry in _entries)
            {
                if (entry.Level == level && string.Equals(entry.Message, message, StringComparison.Ordinal))
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Forgets the messages captured so far (the "report once" keys stay reported).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    /// <summary>Stops capturing; the captured messages stay readable.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
        }

        if (Current.Value == this)
        {
            Current.Value = _outer;
        }
    }

    internal static LogCapture Begin(bool debug)
    {
        var capture = new LogCapture(Current.Value, debug);
        Current.Value = capture;
        return capture;
    }

    internal static bool TakesDebug()
    {
        for (var capture = Current.Value; capture is not null; capture = capture._outer)
        {
            if (capture._debug && !capture._disposed)
            {
                return true;
            }
        }
        return false;
    }

    internal static void Deliver(LogLevel level, string message, string? onceKey)
    {
        for (var capture = Current.Value; capture is not null; capture = capture._outer)
        {
            capture.Add(level, message, onceKey);
        }
    }

    private void Add(LogLevel level, string message, string? onceKey)
    {
        lock (_gate)
        {
            if (_disposed || (level == LogLevel.Debug && !_debug) || (onceKey is not null && !_reportedKeys.Add(onceKey)))
            {
                return;
            }

            _entries.Add(new LogEntry(level, message));
        }
    }
}
