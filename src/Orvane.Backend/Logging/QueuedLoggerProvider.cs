using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Orvane.Backend.Logging;

/// <summary>
/// The service's log: each entry formatted once and handed to every sink's queue, so logging never waits
/// on an output. A warning or failure repeated (same source, same kind) is written in full once per
/// <see cref="RepeatInterval"/>; the repeats are counted and the count written when the interval ends.
/// </summary>
public sealed class QueuedLoggerProvider : ILoggerProvider
{
    public static readonly TimeSpan RepeatInterval = TimeSpan.FromMinutes(1);

    sealed class Repeats
    {
        public long Since;
        public int Count;
        public string Said = "";
    }

    readonly LogSink[] _sinks;
    readonly bool _json;
    readonly TimeProvider _clock;
    readonly ConcurrentDictionary<string, Repeats> _repeats = new();
    readonly ITimer _flush;
    /// <summary>Kinds of repeated failure kept at most; past that, the oldest are counted out at once.</summary>
    const int MaxKinds = 1000;

    public IReadOnlyList<LogSink> Sinks => _sinks;

    public QueuedLoggerProvider(IEnumerable<LogSink> sinks, bool json, TimeProvider? clock = null)
    {
        _sinks = sinks.ToArray();
        _json = json;
        _clock = clock ?? TimeProvider.System;
        _flush = _clock.CreateTimer(_ => FlushRepeats(false), null, RepeatInterval, RepeatInterval);
    }

    /// <summary>A line as it stands (the start-up announcements), to every sink.</summary>
    public void Say(string line)
    {
        foreach (var s in _sinks) s.Post(line);
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    void Write(LogLevel level, string category, EventId id, string message, Exception? e, object? state)
    {
        if (level >= LogLevel.Warning && IsRepeat(category, id, e, state, message)) return;
        var time = LogFormat.Now(_clock);
        Say(_json ? LogFormat.Json(time, level, category, id, message, e, state) : LogFormat.Text(time, level, category, id, message, e));
    }

    static string Kind(string category, EventId id, Exception? e, object? state)
    {
        var template = state is IReadOnlyList<KeyValuePair<string, object?>> fields
            ? fields.FirstOrDefault(f => f.Key == "{OriginalFormat}").Value as string : null;
        var failure = e is null ? "" : e.GetType().FullName + "@" + e.TargetSite;
        return $"{category}|{id.Id}|{template}|{failure}";
    }

    bool IsRepeat(string category, EventId id, Exception? e, object? state, string message)
    {
        var kind = Kind(category, id, e, state);
        if (_repeats.Count >= MaxKinds) FlushRepeats(true);
        var r = _repeats.GetOrAdd(kind, _ => new Repeats { Count = -1 });
        lock (r)
        {
            if (r.Count < 0)
            {
                r.Since = _clock.GetTimestamp();
                r.Count = 0;
                r.Said = message;
                return false;
            }
            r.Count++;
            return true;
        }
    }

    /// <summary>Writes how often each repeated entry was held back, and starts the interval afresh.</summary>
    void FlushRepeats(bool all)
    {
        foreach (var (kind, r) in _repeats)
        {
            int count;
            string said;
            lock (r)
            {
                if (!all && _clock.GetElapsedTime(r.Since) < RepeatInterval) continue;
                count = r.Count;
                said = r.Said;
                // the next one starts a new interval and is written in full
                r.Count = -1;
            }
            if (count <= 0 || all) _repeats.TryRemove(kind, out _);
            if (count > 0)
                Say(LogFormat.Text(LogFormat.Now(_clock), LogLevel.Warning, "Orvane.Backend.Logging", default,
                    $"{count} more like \"{said}\" in the last {RepeatInterval.TotalSeconds:0} s", null));
        }
    }

    public void Dispose()
    {
        _flush.Dispose();
        FlushRepeats(true);
        foreach (var s in _sinks) s.Dispose();
    }

    sealed class Logger(QueuedLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel level) => level != LogLevel.None;

        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format)
        {
            if (!IsEnabled(level)) return;
            owner.Write(level, category, id, format(state, e), e, state);
        }
    }
}
