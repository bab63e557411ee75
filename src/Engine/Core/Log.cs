using System.Runtime.CompilerServices;

namespace Deepwake.Engine;

/// <summary>Severity of a log message.</summary>
public enum LogLevel
{
    /// <summary>Developer detail (per painted row, per gameplay event); written only while debug logging is on.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>One logged message.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>A destination for log messages. Sinks added to <see cref="Log"/> are called under its lock.</summary>
public interface ILogSink
{
    /// <summary>Writes one message.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's log. Messages go to every sink added with <see cref="AddSink"/> and to the
/// <see cref="LogCapture"/>s active in the calling flow. Debug messages are off by default: they reach the
/// sinks only while <see cref="DebugToSinks"/> is set (the environment variable DEEPWAKE_DEBUG_LOG=1 sets it
/// at start), and captures that ask for them. Safe to call from any thread.
/// </summary>
public static class Log
{
    /// <summary>Longest outside value (a file's text, a key read from it) that <see cref="Shorten"/> lets through whole.</summary>
    public const int MaxValueChars = 300;

    /// <summary>Environment variable that turns debug messages on for the sinks when set to 1.</summary>
    public const string DebugVariable = "DEEPWAKE_DEBUG_LOG";

    private static readonly Lock Gate = new();
    private static readonly HashSet<string> ReportedKeys = new(StringComparer.Ordinal);
    // Copied on change so writers never see a list being modified.
    private static ILogSink[] Sinks = [];

    /// <summary>Debug messages go to the sinks (console, log file).</summary>
    public static bool DebugToSinks { get; set; } = Environment.GetEnvironmentVariable(DebugVariable) == "1";

    /// <summary>True when a debug message logged now would go anywhere: to the sinks, or to a capture of this flow that takes them.</summary>
    public static bool IsDebugOn => DebugToSinks || LogCapture.TakesDebug();

    /// <summary>Logs a debug message; while debug logging is off, its text is not even built.</summary>
    public static void Debug(ref DebugMessage message)
    {
        if (message.IsOn)
        {
            Write(LogLevel.Debug, message.ToStringAndClear(), onceKey: null);
        }
    }

    /// <summary>Logs a debug message of fixed text.</summary>
    public static void Debug(string message)
    {
        if (IsDebugOn)
        {
            Write(LogLevel.Debug, message, onceKey: null);
        }
    }

    /// <summary>Logs an information message.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message, onceKey: null);

    /// <summary>Logs a warning.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message, onceKey: null);

    /// <summary>Logs an error.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message, onceKey: null);

    /// <summary>Logs a warning only the first time <paramref name="key"/> is reported.</summary>
    public static void WarningOnce(string key, string message) => Write(LogLevel.Warning, message, key);

    /// <summary>
    /// <paramref name="value"/> cut to <see cref="MaxValueChars"/> characters, saying how much was cut: for
    /// quoting text that came from outside, so a huge file cannot flood the log.
    /// </summary>
    public static string Shorten(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length <= MaxValueChars)
        {
            return value;
        }

        var keep = char.IsHighSurrogate(value[MaxValueChars - 1]) ? MaxValueChars - 1 : MaxValueChars;
        return $"{value.AsSpan(0, keep)}… ({value.Length - keep} more characters)";
    }

    /// <summary>Adds a sink that receives every message from now on.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            Sinks = [.. Sinks, sink];
        }
    }

    /// <summary>Removes a sink added with <see cref="AddSink"/>; returns false if it was not there.</summary>
    public static bool RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            var index = Array.IndexOf(Sinks, sink);
            if (index < 0)
            {
                return false;
            }

            var copy = new List<ILogSink>(Sinks);
            copy.RemoveAt(index);
            Sinks = [.. copy];
            return true;
        }
    }

    /// <summary>
    /// Starts capturing the messages logged by the calling flow (this thread, and the tasks and
    /// threads it starts) until the capture is disposed. Parallel tests do not see each other's messages.
    /// </summary>
    public static LogCapture Capture(bool debug = false) => LogCapture.Begin(debug);

    private static void Write(LogLevel level, string message, string? onceKey)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (Gate)
        {
            if ((level != LogLevel.Debug || DebugToSinks) && (onceKey is null || ReportedKeys.Add(onceKey)))
            {
                foreach (var sink in Sinks)
                {
                    sink.Write(level, message);
                }
            }
        }
        LogCapture.Deliver(level, message, onceKey);
    }
}

/// <summary>The text of a <see cref="Log.Debug(ref DebugMessage)"/> call, built only while debug logging is on.</summary>
[InterpolatedStringHandler]
public ref struct DebugMessage
{
    private DefaultInterpolatedStringHandler _text;

    /// <summary>Called by the compiler for an interpolated debug message.</summary>
    public DebugMessage(int literalLength, int formattedCount, out bool isOn)
    {
        isOn = Log.IsDebugOn;
        IsOn = isOn;
        _text = isOn ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    internal readonly bool IsOn { get; }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

    internal string ToStringAndClear() => _text.ToStringAndClear();
}
