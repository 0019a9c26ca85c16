/*
 * Turns one log entry into the string the sinks queue, as plain text or as a JSON object.
 * QueuedLoggerProvider takes the time from Now with its own clock and hands it to Text or Json, so
 * neither of them reads a clock. The methods share only read-only writer options and can be called
 * from several threads at once.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Orvane.Backend.Logging;

/// <summary>A log entry as one text line ("2026-12-01T08:00:00.000Z info: Category[0] message") or one JSON object.</summary>
public static class LogFormat
{
    static readonly JsonWriterOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// UtcDateTime makes the literal Z true, and the invariant culture keeps the colons, which
    /// other cultures may replace with their own time separator.
    /// </summary>
    public static string Now(TimeProvider? clock = null) =>
        (clock ?? TimeProvider.System).GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    /// <summary>
    /// The last arm takes Critical and whatever has no arm of its own; None would land there too,
    /// but Logger.Log turns it away earlier.
    /// </summary>
    static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        _ => "crit",
    };

    public static string Text(string time, LogLevel level, string category, EventId id, string message, Exception? e)
    {
        var line = $"{time} {Level(level)}: {category}[{id.Id}] {message}";
        // An exception starts on a new line and brings its stack trace, so such an entry spans
        // several lines.
        return e is null ? line : line + Environment.NewLine + e;
    }

    public static string Json(string time, LogLevel level, string category, EventId id, string message, Exception? e, object? state)
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read because disposing the writer flushes its
        // last bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer, JsonOptions))
        {
            w.WriteStartObject();
            w.WriteString("Timestamp", time);
            w.WriteNumber("EventId", id.Id);
            w.WriteString("LogLevel", level.ToString());
            w.WriteString("Category", category);
            w.WriteString("Message", message);
            if (e is not null) w.WriteString("Exception", e.ToString());
            if (state is IReadOnlyList<KeyValuePair<string, object?>> fields && fields.Count > 0)
            {
                w.WriteStartObject("State");
                // Values are written as strings whatever their type, so a field 5 becomes "5" in
                // any server culture.
                foreach (var (key, value) in fields)
                    w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which may be longer than what was written,
        // hence the explicit length.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
