namespace Velto;

/// <summary>How an engine is set up: folders, clock, log, seed, permissions.</summary>
public sealed record EngineOptions
{
    /// <summary>The app's persistent data folder (settings, log, device id).</summary>
    public string DataPath { get; init; } = DefaultDataPath();

    /// <summary>The folder of built-in resources.</summary>
    public string ContentPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public IClock Clock { get; init; } = new SystemClock();

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    public bool LogToStandardError { get; init; } = true;

    /// <summary>Write the rotating log file "logs/velto.log" under the data folder.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>Seed of the engine's random generator; a time-based one when unset.</summary>
    public int? Seed { get; init; }

    /// <summary>Permissions refused on this run: Android names or the short forms camera, location, storage.</summary>
    public IReadOnlyCollection<string> DeniedPermissions { get; init; } = [];

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.LinuxPlayer;

    /// <summary>Overrides the stored device identifier for this run.</summary>
    public string? DeviceId { get; init; }

    /// <summary>Run the [RuntimeInitializeOnLoadMethod] methods around the first scene load.</summary>
    public bool RunStartupHooks { get; init; } = true;

    /// <summary>Delete <see cref="DataPath"/> when the engine is disposed (test engines).</summary>
    public bool DeleteDataPathOnDispose { get; init; }

    /// <summary>XDG data folder of the app: $XDG_DATA_HOME/orvane or ~/.local/share/orvane.</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "orvane");
    }

    /// <summary>Options for a test: manual clock (1/60 s a frame), fixed seed, a fresh temporary data folder, log in memory only.</summary>
    public static EngineOptions ForTests(string? dataPath = null, string? contentPath = null) => new()
    {
        DataPath = dataPath ?? Directory.CreateTempSubdirectory("velto-test-").FullName,
        ContentPath = contentPath ?? Path.Combine(AppContext.BaseDirectory, "content"),
        Clock = new ManualClock(),
        LogToStandardError = false,
        LogToFile = false,
        Seed = 12345,
        DeleteDataPathOnDispose = dataPath is null,
    };
}
