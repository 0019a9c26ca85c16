/*
 * Tests logging from its parts up to a running service: a sink with a blocked writer, a rotating
 * file, a logger provider writing to memory, and a service process whose standard output is not
 * read. Lines pass through a queue and are written apart from the caller. Tests that read an
 * in-memory output therefore close the sink or dispose the provider first.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Orvane.Backend.Logging;

namespace Orvane.Backend.Tests;

/// <summary>The log never holds a request: bounded queues that drop and count, a file that rotates, repeats counted.</summary>
public sealed class LoggingTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("orvane-logging-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>An output that takes nothing until let go, like a pipe nobody reads.</summary>
    sealed class StuckWriter : StringWriter
    {
        /// <summary>
        /// Unset at first, so WriteLine blocks; once set it stays set and later lines pass straight
        /// through.
        /// </summary>
        public readonly ManualResetEventSlim Release = new();
        public override void WriteLine(string? value)
        {
            Release.Wait();
            base.WriteLine(value);
        }
    }

    [Fact]
    public void A_stuck_output_drops_lines_and_counts_them_without_holding_the_writer()
    {
        var output = new StuckWriter();
        var sink = new LogSink("console", output, queueLines: 10);
        for (var i = 0; i < 100; i++) sink.Post("line " + i);   // returns although nothing is written
        Assert.InRange(sink.Dropped, 89, 90);   // the queue's ten, and perhaps one taken by the stuck write
        // The gate has to open before Close, or the queued lines could not be written in the time
        // it is given.
        output.Release.Set();
        sink.Close(TimeSpan.FromSeconds(30));
        var text = output.ToString();
        // The first line posted must come out, whether it waited in the queue or was held by the
        // stuck write.
        Assert.Contains("line 0", text);
        Assert.Contains(" log lines dropped: the console was not keeping up", text);
    }

    [Fact]
    public void The_log_file_rotates_by_size_and_keeps_a_bounded_number_of_files()
    {
        var path = Path.Combine(_folder, "backend.log");
        // Each line is 4 digits, a space and 44 letters, 50 bytes with a one-byte line end, so 20
        // lines fill a file exactly. 190 lines make nine full files and half of a tenth, of which
        // three stay.
        using (var file = new RotatingFile(path, maxBytes: 1000, kept: 3))
            for (var i = 0; i < 190; i++) file.WriteLine($"{i:D4} " + new string('x', 44));
        var files = Directory.GetFiles(_folder).Select(f => Path.GetFileName(f)).Order().ToArray();
        // The limit of 3 includes the live file, which leaves two numbered ones.
        Assert.Equal(["backend.log", "backend.log.1", "backend.log.2"], files);
        Assert.All(Directory.GetFiles(_folder), f => Assert.True(new FileInfo(f).Length <= 1000));
        Assert.EndsWith("0189 " + new string('x', 44), File.ReadAllText(path).TrimEnd());
    }

    [Fact]
    public void A_repeated_failure_is_written_with_its_stack_once_then_counted()
    {
        var output = new StringWriter();
        var provider = new QueuedLoggerProvider([new LogSink("test", output)], json: false);
        var log = provider.CreateLogger("Orvane.Backend.Test");
        for (var i = 0; i < 50; i++)
        {
            // Really thrown, because an exception that is merely created has no stack trace.
            try { throw new IOException("the database went away"); }
            catch (IOException e) { log.LogError(e, "request {Path} failed", "/api/collect"); }
        }
        log.LogError("another failure");
        provider.Dispose();
        var text = output.ToString();
        // Splitting gives one piece more than there are matches, so Length - 1 counts them. The
        // first failure has the full text and the other 49 appear as a number.
        Assert.Equal(1, text.Split("System.IO.IOException: the database went away").Length - 1);
        Assert.Contains("49 more like \"request /api/collect failed\"", text);
        Assert.Contains("another failure", text);
    }

    [Fact]
    public void Json_lines_carry_the_fields_of_the_entry()
    {
        var output = new StringWriter();
        var provider = new QueuedLoggerProvider([new LogSink("test", output)], json: true);
        provider.CreateLogger("Orvane.Backend.Requests").LogInformation("{Method} {Status}", "GET", 200);
        provider.Dispose();
        var line = System.Text.Json.JsonDocument.Parse(output.ToString().Trim()).RootElement;
        Assert.Equal("GET 200", line.GetProperty("Message").GetString());
        // The placeholders become named fields with text values: the number 200 comes out as
        // "200".
        Assert.Equal("200", line.GetProperty("State").GetProperty("Status").GetString());
    }

    [Fact]
    public async Task A_standard_output_nobody_reads_does_not_stop_the_service()
    {
        var (p, address) = await Testing.BackendProcess.StartAsync(Path.Combine(_folder, "stuck.db"), [], [], readOutput: false);
        try
        {
            // from here on standard output is never read: long request lines (6 MB in all) fill its pipe soon
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
            var pad = new string('p', 2000);
            for (var i = 0; i < 3000; i++)
                Assert.True((await http.GetAsync($"/api/handbook?pad={pad}&n={i}")).IsSuccessStatusCode);
            // the file beside the database has every line, whatever the console dropped
            var logged = 0;
            // The file may lag behind the replies, so it is read again up to 500 times, 20 ms
            // apart, until all 3000 lines are there.
            for (var i = 0; i < 500 && logged < 3000; i++)
            {
                await Task.Delay(20);
                // The service still has the file open for writing, so this reader must share write
                // access.
                using var f = new FileStream(Path.Combine(_folder, LogOutputs.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                logged = new StreamReader(f).ReadToEnd().Split('\n').Count(l => l.Contains("&n="));
            }
            Assert.Equal(3000, logged);
        }
        finally
        {
            p.Kill(true);
            p.Dispose();
        }
    }
}
