using Orvane.Backend.Hosting;
using Orvane.Backend.Storage;

namespace Orvane.Backend.Logging;

/// <summary>Where the stand-alone service logs: the console, and a rotated file in the data folder.</summary>
public static class LogOutputs
{
    public const string FileName = "backend.log";

    /// <summary>The log folder: --log-dir, else the SQLite file's folder, else (PostgreSQL) the default data folder.</summary>
    public static string Directory(BackendSettings settings) =>
        !string.IsNullOrEmpty(settings.LogDirectory) ? settings.LogDirectory
        : Path.GetDirectoryName(Path.GetFullPath(PostgresStorage.IsConnectionString(settings.DatabasePath)
            ? BackendSettings.DefaultDatabasePath() : settings.DatabasePath))!;

    public static QueuedLoggerProvider Create(BackendSettings settings)
    {
        var sinks = new List<LogSink> { LogSink.Console() };
        if (settings.LogFile)
            sinks.Add(new LogSink("log file", new RotatingFile(Path.Combine(Directory(settings), FileName), settings.LogFileBytes, settings.LogFilesKept)));
        return new QueuedLoggerProvider(sinks, settings.JsonLog, settings.Clock);
    }
}
