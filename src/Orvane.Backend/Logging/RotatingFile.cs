/*
 * Appends text to a file and starts a new one once the counted size reaches the limit. WriteLine
 * counts and checks, Rotate shifts the older files up by one number, and Open takes the count from
 * the file's present length, so a restart carries on where the last run stopped. There is no lock:
 * LogSink writes from its single thread and disposes of the writer only after that thread has
 * ended.
 */
using System.Text;

namespace Orvane.Backend.Logging;

/// <summary>
/// A log file that is moved aside when it passes <see cref="MaxBytes"/>: backend.log, backend.log.1 (the
/// one before) … up to <see cref="Kept"/> files in all, so the log never takes more than their sum.
/// </summary>
public sealed class RotatingFile : TextWriter
{
    public const long DefaultMaxBytes = 10L << 20;
    public const int DefaultKept = 5;

    readonly string _path;
    StreamWriter _writer;
    long _bytes;

    public long MaxBytes { get; }
    public int Kept { get; }
    public override Encoding Encoding => _writer.Encoding;

    public RotatingFile(string path, long maxBytes = DefaultMaxBytes, int kept = DefaultKept)
    {
        _path = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        Kept = Math.Max(1, kept);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        _writer = Open();
    }

    StreamWriter Open()
    {
        // The sharing flags let other programs read, rename or delete the log while it is open
        // here.
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _bytes = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(false), 64 * 1024);
    }

    public override void WriteLine(string? value)
    {
        value ??= "";
        _writer.WriteLine(value);
        // Counts encoded bytes, not characters: "é" adds 2, plus 1 for the line end.
        _bytes += Encoding.UTF8.GetByteCount(value) + 1;
        if (_bytes >= MaxBytes) Rotate();
    }

    /// <summary>
    /// Counts but does not rotate; the size is next checked at the end of a WriteLine.
    /// </summary>
    public override void Write(char value)
    {
        _writer.Write(value);
        _bytes++;
    }

    /// <summary>
    /// Closing first flushes the buffered lines into the file about to be moved. The highest number
    /// goes first so that no file is overwritten before it has moved on: with Kept 3, .1 replaces
    /// .2, then the current file becomes .1. With Kept 1 the loop does nothing and the file is
    /// deleted instead.
    /// </summary>
    void Rotate()
    {
        _writer.Dispose();
        for (var i = Kept - 1; i >= 1; i--)
        {
            var from = i == 1 ? _path : $"{_path}.{i - 1}";
            if (File.Exists(from)) File.Move(from, $"{_path}.{i}", overwrite: true);
        }
        if (Kept == 1) File.Delete(_path);
        _writer = Open();
    }

    public override void Flush() => _writer.Flush();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _writer.Dispose();
        base.Dispose(disposing);
    }
}
