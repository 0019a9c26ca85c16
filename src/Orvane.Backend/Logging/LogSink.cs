using System.Text;
using System.Threading.Channels;

namespace Orvane.Backend.Logging;

/// <summary>
/// One output of the log, written on a thread of its own behind a bounded queue: when the output is slow
/// or stuck (a pipe nobody reads), lines are dropped and counted, and whoever logs never waits.
/// </summary>
public sealed class LogSink : IDisposable
{
    public const int DefaultQueueLines = 10_000;

    readonly Channel<string> _queue;
    readonly TextWriter _output;
    readonly Thread _thread;
    long _dropped;
    long _droppedUnsaid;

    public string Name { get; }

    /// <summary>Lines dropped because the output was not keeping up, since the start.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public LogSink(string name, TextWriter output, int queueLines = DefaultQueueLines)
    {
        Name = name;
        _output = output;
        _queue = Channel.CreateBounded<string>(new BoundedChannelOptions(queueLines) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        _thread = new Thread(Run) { IsBackground = true, Name = "log-" + name };
        _thread.Start();
    }

    /// <summary>The standard output as a sink; its writer is our own, so a stuck pipe holds only the sink's thread.</summary>
    public static LogSink Console() =>
        new("console", new StreamWriter(System.Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = false });

    public void Post(string line)
    {
        if (_queue.Writer.TryWrite(line)) return;
        Interlocked.Increment(ref _dropped);
        Interlocked.Increment(ref _droppedUnsaid);
    }

    void Run()
    {
        var reader = _queue.Reader;
        try
        {
            while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                while (reader.TryRead(out var line)) _output.WriteLine(line);
                var dropped = Interlocked.Exchange(ref _droppedUnsaid, 0);
                if (dropped > 0) _output.WriteLine($"{LogFormat.Now()} warn: Orvane.Backend.Logging[0] {dropped} log lines dropped: the {Name} was not keeping up");
                _output.Flush();
            }
        }
        catch (IOException)
        {
            // the output is gone (a closed pipe, a full disk): the service goes on without it
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Writes what is queued, waiting at most <paramref name="wait"/> for an output that may be stuck.</summary>
    public void Dispose() => Close(TimeSpan.FromSeconds(2));

    public void Close(TimeSpan wait)
    {
        _queue.Writer.TryComplete();
        if (_thread.Join(wait)) _output.Dispose();
    }
}
