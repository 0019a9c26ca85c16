/*
 * Carries log messages from callers to a set of sinks. The static Log picks the current engine's
 * Logger, or a fallback that writes to standard error, and Logger.Write stamps the message with
 * the UTC time. The entry goes into the in-memory sink first, and only then does the minimum level
 * decide whether the added sinks see it.
 */
namespace Velto;

/// <summary>
/// The numeric order matters, because Logger.Write compares levels with &lt;. A minimum of None (4)
/// keeps even Error (3) from the added sinks.
/// </summary>
public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, None = 4 }

public readonly record struct LogEntry(DateTimeOffset Time, LogLevel Level, string Message)
{
    /// <summary>
    /// Converts to UTC first, so the trailing Z holds whatever offset Time carries.
    /// </summary>
    public string Format() => $"{Time.UtcDateTime:yyyy-MM-ddTHH:mm:ss.fffZ} [{LevelName(Level)}] {Message}";

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Per-engine log with its sinks; <see cref="Log"/> is its static face. Thread-safe.</summary>
public sealed class Logger
{
    private readonly object _gate = new();
    /// <summary>
    /// Replaced as a whole under _gate and not changed in place, so Write can loop over the array
    /// it picked up, without a lock, while another thread adds or removes a sink.
    /// </summary>
    private ILogSink[] _sinks = [];

    /// <summary>Used when no engine exists: standard error only.</summary>
    public static readonly Logger Fallback = CreateFallback();

    public Logger(LogLevel minimumLevel = LogLevel.Info) => MinimumLevel = minimumLevel;

    public LogLevel MinimumLevel { get; set; }

    /// <summary>Keeps the latest lines of every level for tests and diagnostics.</summary>
    public MemoryLogSink Memory { get; } = new();

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(DateTimeOffset.UtcNow, level, message);
        Memory.Write(entry);
        if (level < MinimumLevel) return;
        foreach (var s in _sinks)
        {
            // An IOException from one sink, such as a full disk, is dropped so that the remaining
            // sinks still get the entry; other exceptions reach the caller.
            try { s.Write(entry); }
            catch (IOException) { }
        }
    }

    public void Debug(object? message) => Write(LogLevel.Debug, message?.ToString() ?? "Null");
    public void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    private static Logger CreateFallback()
    {
        var l = new Logger();
        l.AddSink(new StandardErrorSink());
        return l;
    }
}

/// <summary>Log lines of the current engine (or standard error when none runs).</summary>
public static class Log
{
    /// <summary>
    /// Looked up on each call, so the static methods follow a change of engine.
    /// </summary>
    public static Logger Current => Engine.Current?.Log ?? Logger.Fallback;

    public static void Debug(object? message) => Current.Debug(message);
    public static void Info(object? message) => Current.Info(message);
    public static void Warning(object? message) => Current.Warning(message);
    public static void Error(object? message) => Current.Error(message);
    public static void Exception(Exception e, string? context = null) => Current.Exception(e, context);
}
