using Velto;

namespace Orvane.App;

public enum ArMode { Unsupported, Simulated }

/// <summary>Window size from "--window WxH".</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>"--backend embedded|URL": the built-in backend, or one at an address.</summary>
public sealed record BackendChoice(Uri? Url)
{
    public static readonly BackendChoice Embedded = new((Uri?)null);
    public bool IsEmbedded => Url is null;
    public override string ToString() => Url?.ToString() ?? "embedded";
}

/// <summary>Everything the command line says about this run.</summary>
public sealed record AppOptions
{
    /// <summary>"--scene N|NAME" as given; see <see cref="SceneIndex"/> and <see cref="SceneName"/>.</summary>
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    /// <summary>Refused permissions: Android names or camera, location, storage.</summary>
    public IReadOnlyList<string> Deny { get; init; } = [];
    public LogLevel LogLevel { get; init; } = LogLevel.Info;
    public WindowSize? Window { get; init; }
    public string? Screenshot { get; init; }
    public string? Location { get; init; }
    public string? Camera { get; init; }
    public string? Uuid { get; init; }
    public IReadOnlyList<HostMessage> HostMessages { get; init; } = [];
    public bool HostStdin { get; init; }
    public BackendChoice Backend { get; init; } = BackendChoice.Embedded;
    public ArMode Ar { get; init; } = ArMode.Unsupported;
    public int? Seed { get; init; }
    /// <summary>"--json FILE": the panorama document the desktop host hands to the media scene.</summary>
    public string? Json { get; init; }
    /// <summary>"--video URL": the single video the desktop host hands to the media scene.</summary>
    public string? Video { get; init; }
    /// <summary>"--exit-on-leave": leaving a media scene ends the run instead of going home.</summary>
    public bool ExitOnLeave { get; init; }
    /// <summary>"--watch" (with "--json"): reload the document when its file changes.</summary>
    public bool Watch { get; init; }
    /// <summary>"--input-script FILE": scripted taps, keys and gestures replayed into the run.</summary>
    public string? InputScript { get; init; }
    /// <summary>Base address of the static-map and directions service ("--map-url"); null: the backend's host.</summary>
    public Uri? MapUrl { get; init; }
    /// <summary>Desktop, or handheld for the emulated-touch mode ("--device").</summary>
    public DeviceType Device { get; init; } = DeviceType.Desktop;
    /// <summary>"--ui-debug-redraw": the window tints what the UI draws again.</summary>
    public bool UiDebugRedraw { get; init; }
    /// <summary>"--bloom on|off": switches the glow and keeps the choice in the settings; null leaves the setting as it is.</summary>
    public bool? Bloom { get; init; }
    /// <summary>"--labels": the viewer opens with the place names shown.</summary>
    public bool Labels { get; init; }
    /// <summary>"--cpu-culling": labels are culled by the CPU test even where compute runs.</summary>
    public bool CpuCulling { get; init; }
    /// <summary>"--safe-area SHAPE": the phone whose notch, corners and home bar the window simulates.</summary>
    public Host.PhoneShape SafeArea { get; init; } = Host.PhoneShape.None;

    /// <summary>The build index when "--scene" is a number.</summary>
    public int? SceneIndex => int.TryParse(Scene, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : null;

    /// <summary>The scene name when "--scene" is not a number.</summary>
    public string? SceneName => Scene is not null && SceneIndex is null ? Scene : null;

    public string DataPath => DataDir is null ? EngineOptions.DefaultDataPath(AppIdentity.DataFolder) : Path.GetFullPath(DataDir);

    public EngineOptions ToEngineOptions() => new()
    {
        DataPath = DataPath,
        ContentPath = Path.Combine(AppContext.BaseDirectory, "content"),
        Clock = new SystemClock(),
        LogLevel = LogLevel,
        DeniedPermissions = Deny,
        Seed = Seed,
        UiFontPaths = AppIdentity.UiFontPaths,
    };
}

/// <summary>A switch given on the command line as "on" or "off".</summary>
public enum OnOff { Off, On }
