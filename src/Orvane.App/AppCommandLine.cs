/*
 * Turns the command line into an AppOptions, or into a list of error texts. The constructor gives
 * the options their defaults, parsers and validators and gathers them under Root; TryParse then
 * runs Parse and calls Bind only when no error was found. A parser reports bad input with AddError
 * and still returns some value, so a result is usable only while its error list is empty. Device
 * sources and input scripts are built once during parsing just to check them, and their text is
 * what gets passed on. A new option needs its property, its entry in Root and its line in Bind.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Orvane.App.Viewer;
using Velto;

namespace Orvane.App;

/// <summary>The app's options, parsed with System.CommandLine.</summary>
public sealed class AppCommandLine
{
    private static readonly string[] ShortPermissions = ["camera", "location", "storage"];
    /// <summary>
    /// Limits for each side of the window, both inclusive; ParseWindow checks them and quotes them
    /// in its error.
    /// </summary>
    public const int MinWindow = 16, MaxWindow = 16384;

    public Option<string?> Scene { get; } = new("--scene") { Description = "Enter this scene at once, by build index or by name in any letter case: " + Scenes.SceneCatalog.HelpList + ".", HelpName = "N|NAME" };
    public Option<bool> Headless { get; } = new("--headless") { Description = "Run without a window." };
    public Option<int?> Frames { get; } = new("--frames") { Description = "Quit after N frames (1 or more); without it the app runs until it is closed.", HelpName = "N" };
    public Option<string?> DataDir { get; } = new("--data-dir") { Description = "Data folder (settings, logs/velto.log, device id, the embedded backend's database); default $XDG_DATA_HOME/orvane, else ~/.local/share/orvane.", HelpName = "DIR" };
    public Option<string[]> Deny { get; } = new("--deny") { Description = "Refuse permissions: comma list of camera, location, storage or Android permission names.", HelpName = "LIST", Arity = ArgumentArity.ZeroOrMore };
    /// <summary>
    /// Not named LogLevel, because a property of that name would hide the enum where the
    /// constructor writes LogLevel.Info.
    /// </summary>
    public Option<LogLevel> LogLevelOption { get; } = new("--log-level") { Description = "Lowest level written to standard error and the log file (DATA/logs/velto.log): debug, info, warning, error, none.", HelpName = "LEVEL" };
    public Option<WindowSize?> Window { get; } = new("--window") { Description = "Exact window size in pixels; without it each scene's window is the largest of its shape that fits the display.", HelpName = "WxH" };
    public Option<string?> Screenshot { get; } = new("--screenshot") { Description = "Save a PNG of the last frame to PATH.", HelpName = "PATH" };
    public Option<string?> Location { get; } = new("--location") { Description = "Location source (default walk): " + LocationProviders.Usage + ".", HelpName = "SOURCE" };
    public Option<string?> Camera { get; } = new("--camera") { Description = "Camera source (default: a view into the sample tour's first 360° photo, turned with the simulated device): " + CameraProviders.Usage + ".", HelpName = "SOURCE" };
    public Option<string?> Uuid { get; } = new("--uuid") { Description = "Device identifier the host app hands over.", HelpName = "ID" };
    public Option<HostMessage[]> HostMessage { get; } = new("--host-message") { Description = "Send a host message OBJECT:METHOD:ARG once OBJECT exists (repeatable).", HelpName = "OBJECT:METHOD:ARG", Arity = ArgumentArity.ZeroOrMore };
    public Option<bool> HostStdin { get; } = new("--host-stdin") { Description = "Read host messages from standard input, one a line (OBJECT:METHOD:ARG or JSON)." };
    public Option<BackendChoice> Backend { get; } = new("--backend") { Description = "Web-app backend: embedded (default) or its base URL.", HelpName = "embedded|URL" };
    public Option<ArMode> Ar { get; } = new("--ar") { Description = "AR support: unsupported (default) or simulated.", HelpName = "unsupported|simulated" };
    public Option<int?> Seed { get; } = new("--seed") { Description = "Seed of the random generator.", HelpName = "N" };
    public Option<string?> Json { get; } = new("--json") { Description = "Panorama document (JSON file) the host hands to the media viewer.", HelpName = "FILE" };
    public Option<string?> Video { get; } = new("--video") { Description = "A single 360° video (path or URL) the host hands to the media viewer.", HelpName = "URL" };
    public Option<bool> ExitOnLeave { get; } = new("--exit-on-leave") { Description = "Leaving the media viewer ends the run (as the engine part returns to its host)." };
    public Option<bool> Watch { get; } = new("--watch") { Description = "With --json: reload the document whenever the file changes." };
    public Option<string?> InputScript { get; } = new("--input-script") { Description = "Replay scripted input: JSON lines such as {\"at\":1.5,\"tap_text\":\"開始尋寶\"} (see the README).", HelpName = "FILE" };
    public Option<Uri?> MapUrl { get; } = new("--map-url") { Description = "Static-map and directions service (Google's API form); default: the backend's host.", HelpName = "URL" };
    public Option<DeviceType> Device { get; } = new("--device") { Description = "Device type: desktop (default) or handheld (touch gestures as on a phone; F4 switches in the hunt).", HelpName = "desktop|handheld" };
    public Option<bool> UiDebugRedraw { get; } = new("--ui-debug-redraw") { Description = "Tint in magenta what the UI draws again each frame (for looking)." };
    /// <summary>
    /// Has three states: on, off and not given. It has no default factory, so absence stays null
    /// and can be told apart from an explicit "off".
    /// </summary>
    public Option<OnOff?> Bloom { get; } = new("--bloom") { Description = "Glow (bloom) on the viewer's and the hunt camera view's picture: on or off; kept in the settings (default off; B switches it in the viewer).", HelpName = "on|off", Arity = ArgumentArity.ExactlyOne };
    public Option<bool> Labels { get; } = new("--labels") { Description = "Show the event ground's place names over the panorama (the viewer panel's 地名 switch; L on the keyboard)." };
    public Option<bool> CpuCulling { get; } = new("--cpu-culling") { Description = "Hide the labels outside the view with the CPU test even where the GPU runs compute kernels." };
    public Option<Host.PhoneShape> SafeArea { get; } = new("--safe-area") { Description = "Simulate a phone's covered screen edges; every scene keeps its bars clear of them: " + Host.PhoneShape.Usage + ".", HelpName = "SHAPE" };

    public RootCommand Root { get; }

    public AppCommandLine()
    {
        Frames.CustomParser = ParseFrames;
        // A seed may be negative, so "-5" is accepted here, while the same text is refused for
        // --frames.
        Seed.CustomParser = r => ParseCount(r, "--seed", allowNegative: true);
        Deny.CustomParser = ParseDeny;
        // One --deny takes one value: "--deny camera,storage" or a repeated --deny works, but in
        // "--deny camera storage" the second word is not part of the option.
        Deny.AllowMultipleArgumentsPerToken = false;
        LogLevelOption.DefaultValueFactory = _ => LogLevel.Info;
        // "warn" and "warning" give the same level, and both spellings appear in the error's list
        // of choices.
        LogLevelOption.CustomParser = r => ParseEnum(r, LogLevel.Info, ("debug", LogLevel.Debug), ("info", LogLevel.Info), ("warning", LogLevel.Warning), ("warn", LogLevel.Warning), ("error", LogLevel.Error), ("none", LogLevel.None));
        Window.CustomParser = ParseWindow;
        // The position (0, 0) only fills the parameter: the provider built here is dropped, and
        // the option keeps the source text.
        Location.CustomParser = r => ParseSource(r, s => LocationProviders.FromSource(s, (0, 0)));
        Camera.CustomParser = r => ParseSource(r, s => CameraProviders.FromSource(s));
        HostMessage.CustomParser = ParseHostMessages;
        Backend.DefaultValueFactory = _ => BackendChoice.Embedded;
        Backend.CustomParser = ParseBackend;
        Ar.DefaultValueFactory = _ => ArMode.Unsupported;
        Ar.CustomParser = r => ParseEnum(r, ArMode.Unsupported, ("unsupported", ArMode.Unsupported), ("simulated", ArMode.Simulated));
        InputScript.CustomParser = r => ParseSource(r, s => Scripting.InputScript.Load(s));
        MapUrl.CustomParser = r => ParseHttpUrl(r, "--map-url");
        Device.DefaultValueFactory = _ => DeviceType.Desktop;
        Device.CustomParser = r => ParseEnum(r, DeviceType.Desktop, ("desktop", DeviceType.Desktop), ("handheld", DeviceType.Handheld));
        // The type argument is written out because null tells inference nothing and the pairs
        // alone would give plain OnOff.
        Bloom.CustomParser = r => ParseEnum<OnOff?>(r, null, ("on", OnOff.On), ("off", OnOff.Off));
        SafeArea.DefaultValueFactory = _ => Host.PhoneShape.None;
        // The choices come from PhoneShape.All, so a shape added there is accepted here and listed
        // in the error without a change to this class.
        SafeArea.CustomParser = r => ParseEnum(r, Host.PhoneShape.None, Host.PhoneShape.All.Select(s => (s.Name, s)).ToArray());

        // An option is recognised only once it is in this list or added just below; a property
        // alone has no effect on parsing.
        Root = new RootCommand("Orvane: balloon hunt, panoramic media viewer and AR photo booth.")
        {
            Scene, Headless, Frames, DataDir, Deny, LogLevelOption, Window, Screenshot, Location, Camera,
            Uuid, HostMessage, HostStdin, Backend, Ar, Seed,
            MapUrl, Device, Json, Video, ExitOnLeave, Watch,
        };
        Root.Options.Add(InputScript);
        Root.Options.Add(UiDebugRedraw);
        Root.Options.Add(Bloom);
        Root.Options.Add(Labels);
        Root.Options.Add(CpuCulling);
        Root.Options.Add(SafeArea);
        // Checks the file while parsing, so a bad document is refused before the app starts. A
        // missing file returns early and gets one error, not a second one about its content.
        Json.Validators.Add(r =>
        {
            var file = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            if (!File.Exists(file)) { r.AddError($"--json: no file '{file}'."); return; }
            if (JsonDocumentProblem(file) is { } why) r.AddError($"--json: '{file}' is not a panorama document ({why}); {HowStarted.Command} validate {file} lists its problems.");
        });
        // These rules compare two options, so they sit on the root command, where both values can
        // be read. "--watch" alone fails, and so does "--json a.json --video b.mp4".
        Root.Validators.Add(r =>
        {
            if (r.GetValue(Watch) && r.GetValue(Json) is null) r.AddError("--watch needs --json FILE.");
            if (r.GetValue(Json) is not null && r.GetValue(Video) is not null) r.AddError("--json and --video cannot both be given.");
        });
        Root.Subcommands.Add(ValidateCommand.Create());
        // Replaced by the program's run; without one a parse with no sub-command would ask for one.
        Root.SetAction(_ => 0);
    }

    /// <summary>
    /// Bad input does not throw here; it is collected in the result's Errors, which a caller should
    /// check before using Bind.
    /// </summary>
    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args);

    /// <summary>
    /// Copies the parsed values one to one, apart from a few conversions: absent lists become empty
    /// arrays, an absent backend becomes the embedded one, and bloom becomes true for "on", false
    /// for "off" and null when not given. Expects a result without errors.
    /// </summary>
    public AppOptions Bind(ParseResult r) => new()
    {
        Scene = r.GetValue(Scene),
        Headless = r.GetValue(Headless),
        Frames = r.GetValue(Frames),
        DataDir = r.GetValue(DataDir),
        Deny = r.GetValue(Deny) ?? [],
        LogLevel = r.GetValue(LogLevelOption),
        Window = r.GetValue(Window),
        Screenshot = r.GetValue(Screenshot),
        Location = r.GetValue(Location),
        Camera = r.GetValue(Camera),
        Uuid = r.GetValue(Uuid),
        HostMessages = r.GetValue(HostMessage) ?? [],
        HostStdin = r.GetValue(HostStdin),
        Backend = r.GetValue(Backend) ?? BackendChoice.Embedded,
        Ar = r.GetValue(Ar),
        Seed = r.GetValue(Seed),
        Json = r.GetValue(Json),
        Video = r.GetValue(Video),
        ExitOnLeave = r.GetValue(ExitOnLeave),
        Watch = r.GetValue(Watch),
        InputScript = r.GetValue(InputScript),
        MapUrl = r.GetValue(MapUrl),
        Device = r.GetValue(Device),
        UiDebugRedraw = r.GetValue(UiDebugRedraw),
        Bloom = r.GetValue(Bloom) is { } bloom ? bloom == OnOff.On : null,
        Labels = r.GetValue(Labels),
        CpuCulling = r.GetValue(CpuCulling),
        SafeArea = r.GetValue(SafeArea)!,
    };

    /// <summary>Parses and binds, or returns the error texts.</summary>
    public (AppOptions? Options, IReadOnlyList<string> Errors) TryParse(IReadOnlyList<string> args)
    {
        var r = Parse(args);
        // Returns either null options with at least one message, or bound options with an empty
        // list. Since Bind is skipped on errors, the fallback values that parsers return after
        // AddError do not get into the options.
        return r.Errors.Count > 0 ? (null, r.Errors.Select(e => e.Message).ToArray()) : (Bind(r), []);
    }

    /// <summary>Why the file cannot be the viewer's document (unreadable, not JSON, no scenes), or null.</summary>
    private static string? JsonDocumentProblem(string file)
    {
        // Turns a failed read into a reason text too, so the --json validator can report it like
        // any other problem. Null means that nothing was found wrong.
        try { return TourValidator.DocumentProblem(File.ReadAllText(file))?.ToString(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "cannot be read: " + e.Message; }
    }

    /// <summary>
    /// Reads the option's last token as an int in the invariant culture, with a sign allowed but no
    /// spaces or digit separators. "3000000000" does not fit an int and gets the same error as
    /// "abc".
    /// </summary>
    private static int? ParseCount(ArgumentResult r, string name, bool allowNegative = false, string wanted = "a whole number of 0 or more")
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && (allowNegative || n >= 0)) return n;
        r.AddError($"{name}: '{text}' is not {(allowNegative ? "an integer" : wanted)}.");
        return null;
    }

    private static int? ParseFrames(ArgumentResult r)
    {
        var n = ParseCount(r, "--frames", wanted: "a whole number of 1 or more");
        // ParseCount lets 0 through, so it is refused here with its own advice. "-1" has already
        // failed there and come back as null, so it does not get a second error.
        if (n == 0) r.AddError("--frames: 0 would run no frame; give 1 or more, or leave --frames out to run until the app is closed.");
        return n;
    }

    private static string[] ParseDeny(ArgumentResult r)
    {
        var list = new List<string>();
        // Goes through both repeated options and comma lists: "camera, ,storage" gives two
        // entries. An unknown name does not stop the loop, so one run reports all of them.
        foreach (var token in r.Tokens)
            foreach (var part in token.Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                // Short names match in any letter case, the Android prefix only exactly: "CAMERA"
                // passes, "Android.permission.CAMERA" does not. What follows the prefix is not
                // checked, and accepted names keep the case they were typed in.
                if (ShortPermissions.Contains(part, StringComparer.OrdinalIgnoreCase) || part.StartsWith("android.permission.", StringComparison.Ordinal))
                    list.Add(part);
                else r.AddError($"--deny: unknown permission '{part}' (use camera, location, storage or an Android permission name).");
            }
        return list.ToArray();
    }

    /// <summary>
    /// Maps the last token to a value by name, ignoring letter case. Without a token it returns the
    /// fallback and adds no error; with an unknown name it returns the fallback and adds one.
    /// </summary>
    private static T ParseEnum<T>(ArgumentResult r, T fallback, params (string Name, T Value)[] names)
    {
        if (r.Tokens.Count == 0) return fallback;
        var text = r.Tokens[^1].Value;
        foreach (var (name, value) in names)
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return value;
        // The option's name is taken from the parent result, so this parser fits options only; the
        // cast would fail for a command's own argument.
        r.AddError($"{((OptionResult)r.Parent!).Option.Name}: '{text}' is not one of {string.Join(", ", names.Select(n => n.Name).Distinct())}.");
        return fallback;
    }

    private static WindowSize? ParseWindow(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        var parts = text.Split('x', 'X');
        // NumberStyles.None takes digits only, so "-1280x720" and "1280 x 720" fail as badly
        // formed, as does "1280x720x2", which splits into three parts.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            r.AddError($"--window: '{text}' is not WIDTHxHEIGHT (for example 1280x720).");
            return null;
        }
        // Well-formed sizes are range-checked apart from the format, so the message fits the
        // mistake: 16x16384 is accepted, while 15x720 is told the limits.
        if (w is >= MinWindow and <= MaxWindow && h is >= MinWindow and <= MaxWindow) return new WindowSize(w, h);
        r.AddError($"--window: {w}x{h} is outside the sizes a window can have: each side {MinWindow} to {MaxWindow} pixels.");
        return null;
    }

    /// <summary>A device source, refused at once when its provider could not be built from it.</summary>
    private static string? ParseSource(ArgumentResult r, Func<string, object> build)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        // Only the attempt matters; what is built is discarded. A build function has to signal bad
        // text with FormatException, the one exception turned into a parse error here.
        try { build(text); }
        catch (FormatException e) { r.AddError(e.Message); }
        return text;
    }

    private static HostMessage[] ParseHostMessages(ArgumentResult r)
    {
        var list = new List<HostMessage>();
        foreach (var token in r.Tokens)
        {
            // Needs the namespace, because plain HostMessage in this class means the option
            // property. A bad message adds an error and the loop goes on to the next.
            try { list.Add(Velto.HostMessage.Parse(token.Value)); }
            catch (FormatException e) { r.AddError($"--host-message: {e.Message}"); }
        }
        return list.ToArray();
    }

    private static BackendChoice ParseBackend(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "embedded";
        if (string.Equals(text, "embedded", StringComparison.OrdinalIgnoreCase)) return BackendChoice.Embedded;
        // Parsing as an absolute URI is not enough: "localhost:8080" parses with "localhost" as
        // its scheme, so the scheme must be checked as well.
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return new BackendChoice(uri);
        r.AddError($"--backend: '{text}' is neither 'embedded' nor an http(s) URL.");
        return BackendChoice.Embedded;
    }

    /// <summary>
    /// Applies the same URL test as ParseBackend but has no keyword to accept, and returns null
    /// after an error. The name parameter only serves the message.
    /// </summary>
    private static Uri? ParseHttpUrl(ArgumentResult r, string name)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        r.AddError($"{name}: '{text}' is not an http(s) URL.");
        return null;
    }
}
