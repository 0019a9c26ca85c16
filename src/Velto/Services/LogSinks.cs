/*
 * Holds the places a log entry can end up: standard error, a size-limited file with numbered older
 * copies, and a bounded queue in memory. Each sink takes its own lock around a write, so entries
 * from several threads do not mix.
 */
namespace Velto;

public sealed class StandardErrorSink : ILogSink
{
    /// <summary>
    /// Static because all instances share the one Console.Error.
    /// </summary>
    private static readonly object Gate = new();

    public void Write(in LogEntry entry)
    {
        lock (Gate) Console.Error.WriteLine(entry.Format());
    }
}

/// <summary>Appends to a file, rolling it to name.1 … name.N when it grows past a size.</summary>
public sealed class RotatingFileSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private StreamWriter? _writer;

    public RotatingFileSink(string path, long maxBytes = 1 << 20, int keep = 3)
    {
        _path = path;
        _maxBytes = maxBytes;
        // At least one old file is kept, since Roll always moves the full file to name.1.
        _keep = Math.Max(1, keep);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    public string FilePath => _path;

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _writer ??= Open();
            _writer.WriteLine(entry.Format());
            // Pushes the line out of the writer's buffer, so that the length tested next includes
            // it. The test follows the write, so a file can pass _maxBytes by part of its last
            // entry.
            _writer.Flush();
            if (_writer.BaseStream.Length >= _maxBytes) Roll();
        }
    }

    private StreamWriter Open() =>
        new(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = false };

    private void Roll()
    {
        // The file is closed before it is renamed. With _writer cleared first, a failed move
        // leaves the next Write free to reopen _path and append.
        _writer?.Dispose();
        _writer = null;
        // Runs from the highest number down so that no file is overwritten before it has moved on.
        // With _keep = 3, .2 replaces .3, .1 becomes .2, and the full file then becomes .1.
        for (int i = _keep - 1; i >= 1; i--)
        {
            var from = $"{_path}.{i}";
            if (File.Exists(from)) File.Move(from, $"{_path}.{i + 1}", true);
        }
        File.Move(_path, $"{_path}.1", true);
    }

    public void Dispose()
    {
        lock (_gate) { _writer?.Dispose(); _writer = null; }
    }
}

/// <summary>Keeps the latest entries in memory (tests read them).</summary>
public sealed class MemoryLogSink(int capacity = 10_000) : ILogSink
{
    private readonly object _gate = new();
    private readonly Queue<LogEntry> _entries = new();

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _entries.Enqueue(entry);
            while (_entries.Count > capacity) _entries.Dequeue();
        }
    }

    public LogEntry[] Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public string[] Messages => Entries.Select(e => e.Message).ToArray();

    public bool Contains(string text, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}
