using System.Globalization;
using System.Text;

namespace Deepwake.Engine;

/// <summary>Writes messages to the console with a level prefix; debug and information go to stdout, warnings and errors to stderr.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _output;
    private readonly TextWriter? _errors;

    /// <summary>Writes to the process's console.</summary>
    public ConsoleLogSink()
    {
    }

    internal ConsoleLogSink(TextWriter output, TextWriter errors)
    {
        _output = output;
        _errors = errors;
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        var writer = level is LogLevel.Debug or LogLevel.Info ? _output ?? Console.Out : _errors ?? Console.Error;
        writer.WriteLine(Prefix(level) + message);
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}

/// <summary>
/// Writes messages to "deepwake.log" in a folder, one time-stamped line each, flushed as written.
/// The previous run's file is kept as "deepwake.previous.log".
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Name of the current run's log file.</summary>
    public const string FileName = "deepwake.log";

    /// <summary>Name the previous run's log file is moved to.</summary>
    public const string PreviousFileName = "deepwake.previous.log";

    private StreamWriter? _writer;

    private FileLogSink(string path, StreamWriter writer)
    {
        FilePath = path;
        _writer = writer;
    }

    /// <summary>Full path of the log file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens a new log in <paramref name="folder"/> (created if needed), keeping the last one as the previous log.
    /// Returns null with a warning when the file cannot be opened: the game runs on without a log file.
    /// </summary>
    public static FileLogSink? TryOpen(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path))
            {
                File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            }

            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new FileLogSink(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not open the log file {path}: {e.Message}");
            return null;
        }
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        var target = _writer;
        if (target is null)
        {
            return;
        }

        try
        {
            var time = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);
            target.WriteLine(time + ConsoleLogSink.Prefix(level) + message);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A full disk must not stop the game; stop writing instead.
            Dispose();
        }
    }

    /// <summary>Closes the file; later messages are dropped.</summary>
    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
