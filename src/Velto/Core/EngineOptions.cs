namespace Velto;

/// <summary>How an engine is set up: folders, clock, log, seed, permissions.</summary>
public sealed record EngineOptions
{
    /// <summary>The app's persistent data folder (settings, log, device id); the app names its own.</summary>
    public string DataPath { get; init; } = DefaultDataPath(DefaultAppFolder);

    /// <summary>The folder of built-in resources.</summary>
    public string ContentPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public IClock Clock { get; init; } = new SystemClock();

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    public bool LogToStandardError { get; init; } = true;

    /// <summary>Write the rotating log file "logs/velto.log" under the data folder.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>
    /// Font files of the UI's default font, primary face first, then fallbacks for characters it lacks;
    /// the ones that exist are loaded. The app names the faces its texts need.
    /// </summary>
    public IReadOnlyList<string> UiFontPaths { get; init; } = Velto.UI.Font.EngineDefaultFaces;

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

    /// <summary>The data folder's name when the app gives none.</summary>
    public const string DefaultAppFolder = "velto";

    /// <summary>XDG data folder of an app: $XDG_DATA_HOME/NAME or ~/.local/share/NAME.</summary>
    public static string DefaultDataPath(string appFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appFolder);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, appFolder);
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
