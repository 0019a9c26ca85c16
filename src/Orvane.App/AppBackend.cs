using System.Text.Json;
using Orvane.Backend;
using Orvane.Backend.Content;
using Orvane.Backend.Hosting;
using Velto;

namespace Orvane.App;

/// <summary>What the backend link knows once its start has finished.</summary>
/// <param name="BaseAddress">Where the backend answers; null only when the embedded one could not start.</param>
/// <param name="ConfigJson">The "GASConfig" document; null when it could not be had (requests then fail and show no network).</param>
/// <param name="EventCenter">The event ground's centre, when known.</param>
public sealed record BackendState(Uri? BaseAddress, string? ConfigJson, (double Latitude, double Longitude)? EventCenter);

/// <summary>
/// The run's web-app backend, owned by the session: the embedded one (started once, on 127.0.0.1) or the
/// one "--backend URL" names, whose "GASConfig" is fetched from it. Starting runs off the main thread, so
/// a scene shows its busy indicator meanwhile instead of holding the frame.
/// </summary>
public sealed class AppBackend : IAsyncDisposable
{
    public const string ConfigPath = "/config/GASConfig.json";
    // A hang guard: the busy indicator shows meanwhile, and a busy machine may take long to start it.
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);

    readonly BackendChoice _choice;
    readonly string _dataPath;
    readonly Logger _log;
    readonly object _gate = new();
    readonly Func<Task<BackendState>> _connect;
    Task<BackendState>? _start;
    EmbeddedBackend? _embedded;

    public AppBackend(BackendChoice choice, string dataPath, Logger log)
    {
        _choice = choice;
        _dataPath = dataPath;
        _log = log;
        _connect = ConnectAsync;
    }

    /// <summary>A link whose start is <paramref name="connect"/> (tests decide when it is up).</summary>
    internal AppBackend(BackendChoice choice, Func<Task<BackendState>> connect)
    {
        _choice = choice;
        _dataPath = "";
        _log = new Logger();
        _connect = connect;
    }

    /// <summary>"--backend URL" at once; the embedded backend's address once it has started; else null.</summary>
    public Uri? BaseAddress => _choice.Url ?? State?.BaseAddress;

    /// <summary>The state once the start has finished; null before.</summary>
    public BackendState? State => _start is { IsCompletedSuccessfully: true } t ? t.Result : null;

    /// <summary>Starts the backend link once per run (later calls return the same task); the task never faults.</summary>
    public Task<BackendState> Start()
    {
        lock (_gate) return _start ??= Task.Run(_connect);
    }

    /// <summary>
    /// Runs <paramref name="then"/> on the main thread once the link is up: at once when it already is, else
    /// at the start of a later frame, and only while <paramref name="owner"/> lives (a scene left meanwhile
    /// takes its waiting part with it).
    /// </summary>
    public void WhenReady(Behaviour owner, Action<BackendState> then)
    {
        var start = Start();
        if (start.IsCompleted)
        {
            then(start.Result);
            return;
        }
        var engine = Engine.Current ?? throw new InvalidOperationException("WhenReady runs on an engine's main thread.");
        start.ContinueWith(t => engine.MainThread.Post(() =>
        {
            if (VeltoObject.IsAlive(owner)) then(t.Result);
            else engine.Log.Debug(LeftBeforeReady);
        }), TaskScheduler.Default);
    }

    internal const string LeftBeforeReady = "The backend link is up; the part that waited for it is gone";

    async Task<BackendState> ConnectAsync()
    {
        try
        {
            return _choice.Url is { } url ? await FromUrlAsync(url) : await StartEmbeddedAsync();
        }
        catch (Exception e)
        {
            _log.Error("The backend link could not be set up: " + e.Message);
            return new BackendState(_choice.Url, null, ReadBuiltInCenter());
        }
    }

    async Task<BackendState> StartEmbeddedAsync()
    {
        _log.Info("Starting the embedded backend");
        var start = EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataDirectory = Path.Combine(_dataPath, "backend"),
            Port = 0,
        });
        if (await Task.WhenAny(start, Task.Delay(StartTimeout)) != start)
        {
            _log.Error($"The embedded backend did not start within {StartTimeout.TotalSeconds:0} s");
            _ = start.ContinueWith(t => t.Result.DisposeAsync(), TaskContinuationOptions.OnlyOnRanToCompletion);
            return new BackendState(null, null, ReadBuiltInCenter());
        }
        try
        {
            var backend = await start;
            lock (_gate) _embedded = backend;
            _log.Info($"Embedded backend at {backend.BaseAddress}");
            return new BackendState(backend.BaseAddress, backend.GasConfigJson, backend.EventCenter);
        }
        catch (Exception e)
        {
            _log.Error("The embedded backend could not start: " + e.Message);
            return new BackendState(null, null, ReadBuiltInCenter());
        }
    }

    async Task<BackendState> FromUrlAsync(Uri url)
    {
        var configUrl = new Uri(url, ConfigPath);
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            string json = await http.GetStringAsync(configUrl);
            using (JsonDocument.Parse(json)) { }
            _log.Info($"Backend configuration from {configUrl}");
            return new BackendState(url, json, ReadBuiltInCenter());
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            // The reference backend's own addresses, so a retry succeeds once it is reachable.
            _log.Error($"Backend configuration {configUrl} could not be read ({e.Message}); using the reference backend's addresses under {url}");
            var fallback = GasConfig.For(url, new BackendSettings());
            return new BackendState(url, JsonSerializer.Serialize(fallback, JsonReplies.Options), ReadBuiltInCenter());
        }
    }

    /// <summary>The centre in the backend's built-in event-ground rules.</summary>
    (double, double)? ReadBuiltInCenter()
    {
        try
        {
            var center = GameContent.LoadRules(null).Center ?? throw new ContentError($"{GameContent.RulesFile}: no Center");
            return (center.Latitude, center.Longitude);
        }
        catch (Exception e) when (e is ContentError or IOException)
        {
            _log.Warning($"Event ground centre unknown ({e.Message})");
            return null;
        }
    }

    /// <summary>Stops the embedded backend, after its start when that is still under way.</summary>
    public async ValueTask DisposeAsync()
    {
        Task<BackendState>? start;
        lock (_gate) start = _start;
        if (start is not null) await start;
        EmbeddedBackend? e;
        lock (_gate) { e = _embedded; _embedded = null; }
        if (e != null) await e.DisposeAsync();
    }
}
