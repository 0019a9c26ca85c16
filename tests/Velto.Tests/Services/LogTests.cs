/*
 * Checks the logger's two outputs: files that rotate by size, and sinks behind a level filter.
 * Files go to a temporary folder that is deleted after each test. Filtered lines are captured by a
 * small in-memory sink that stores the formatted text.
 */
namespace Velto.Tests.Services;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velto-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_file_rolls_over_and_keeps_a_bounded_number_of_old_files()
    {
        var path = Path.Combine(_dir, "logs", "velto.log");
        // The sink is disposed before the folder is inspected, so the files are closed when they
        // are listed and measured.
        using (var sink = new RotatingFileSink(path, maxBytes: 200, keep: 2))
        {
            var logger = new Logger();
            logger.AddSink(sink);
            for (int i = 0; i < 40; i++) logger.Info($"line {i:D2} 熱氣球");
        }
        var files = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["velto.log.1", "velto.log.2"], files.Where(f => f != "velto.log"));
        // The bound is twice maxBytes, which leaves room for a line that carries a file past 200.
        Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(_dir, "logs", f)).Length < 400));
        string Read(string p) => File.Exists(p) ? File.ReadAllText(p) : "";
        Assert.Contains("line 39 熱氣球", Read(path) + Read(path + ".1"));
        Assert.DoesNotContain("line 00", Read(path) + Read(path + ".1") + Read(path + ".2"));
    }

    [Fact]
    public void Lines_carry_time_and_level_and_the_level_filter_spares_the_memory_sink()
    {
        var logger = new Logger(LogLevel.Warning);
        var seen = new List<string>();
        logger.AddSink(new ListSink(seen));
        logger.Info("quiet");
        logger.Error("loud");
        Assert.Single(seen);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[ERROR\] loud$", seen[0]);
        // The filtered Info line misses ListSink but must still be found in the logger's own
        // memory.
        Assert.True(logger.Memory.Contains("quiet", LogLevel.Info));
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(in LogEntry entry) => lines.Add(entry.Format());
    }
}
