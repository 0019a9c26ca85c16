using System.Text.Json;
using Orvane.Backend;
using Orvane.Backend.Content;
using Orvane.Backend.Hosting;
using Velto;

namespace Orvane.App.Hunt;

/// <summary>
/// The web-app backend the hunt talks to: the embedded one (started once per run on 127.0.0.1)
/// or the one named by "--backend URL", whose "GASConfig" is fetched from it.
/// </summary>
public sealed class HuntBackend : IAsyncDisposable
{
    public const string ConfigPath = "/config/GASConfig.json";
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    EmbeddedBackend? _embedded;

    HuntBackend(string? configJson, (double Latitude, double Longitude)? eventCenter, EmbeddedBackend? embedded)
    {
        ConfigJson = configJson;
        EventCenter = eventCenter;
        _embedded = embedded;
    }

    /// <summary>The "GASConfig" document, or null when it could not be had (requests then fail and show no network).</summary>
    public string? ConfigJson { get; }

    /// <summary>The event ground's centre, when known.</summary>
    public (double Latitude, double Longitude)? EventCenter { get; }

    public Uri? BaseAddress => _embedded?.BaseAddress;

    /// <summary>Starts or reaches the backend; failures are logged and give a backend without configuration.</summary>
    public static HuntBackend Connect(BackendChoice choice, string dataPath, Logger log)
    {
        if (choice.Url is { } url) return FromUrl(url, log);
        log.Info("Starting the embedded backend");
        try
        {
            var task = EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
            {
                DataDirectory = Path.Combine(dataPath, "backend"),
                Port = 0,
            });
            if (!task.Wait(StartTimeout))
            {
                log.Error($"The embedded backend did not start within {StartTimeout.TotalSeconds:0} s");
                return new HuntBackend(null, ReadBuiltInCenter(log), null);
            }
            var backend = task.Result;
            log.Info($"Embedded backend at {backend.BaseAddress}");
            return new HuntBackend(backend.GasConfigJson, backend.EventCenter, backend);
        }
        catch (AggregateException e)
        {
            log.Error("The embedded backend could not start: " + (e.InnerException ?? e).Message);
            return new HuntBackend(null, ReadBuiltInCenter(log), null);
        }
    }

    static HuntBackend FromUrl(Uri url, Logger log)
    {
        var configUrl = new Uri(url, ConfigPath);
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            string json = http.GetStringAsync(configUrl).GetAwaiter().GetResult();
            using (JsonDocument.Parse(json)) { }
            log.Info($"Backend configuration from {configUrl}");
            return new HuntBackend(json, ReadBuiltInCenter(log), null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            // The reference backend's own addresses, so a retry succeeds once it is reachable.
            log.Error($"Backend configuration {configUrl} could not be read ({e.Message}); using the reference backend's addresses under {url}");
            var fallback = GasConfig.For(url, new BackendSettings());
            return new HuntBackend(JsonSerializer.Serialize(fallback, JsonReplies.Options), ReadBuiltInCenter(log), null);
        }
    }

    /// <summary>The centre in the backend's built-in event-ground rules.</summary>
    static (double, double)? ReadBuiltInCenter(Logger log)
    {
        try
        {
            var center = GameContent.LoadRules(null).Center ?? throw new ContentError($"{GameContent.RulesFile}: no Center");
            return (center.Latitude, center.Longitude);
        }
        catch (Exception e) when (e is ContentError or IOException)
        {
            log.Warning($"Event ground centre unknown ({e.Message})");
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        var e = _embedded;
        _embedded = null;
        if (e != null) await e.DisposeAsync();
    }
}
