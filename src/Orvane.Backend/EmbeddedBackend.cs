using System.Text.Json;
using Microsoft.Extensions.Logging;
using Orvane.Backend.Hosting;

namespace Orvane.Backend;

public sealed class EmbeddedBackendOptions
{
    /// <summary>Folder of the database (and of an optional "media" folder that is served).</summary>
    public required string DataDirectory { get; init; }
    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }
    /// <summary>Content folder replacing the built-in event ground.</summary>
    public string? ContentDirectory { get; init; }
    /// <summary>Panorama media served under /media/; default: the data folder's "media" folder when it exists.</summary>
    public string? MediaDirectory { get; init; }
}

/// <summary>The backend running inside the app's process on loopback.</summary>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    readonly BackendService _service;

    EmbeddedBackend(BackendService service)
    {
        _service = service;
        BaseAddress = service.BaseAddress;
        GasConfigJson = JsonSerializer.Serialize(service.GasConfigFor(BaseAddress), JsonReplies.Options);
        EventCenter = (service.Content.Rules.Center.Latitude, service.Content.Rules.Center.Longitude);
    }

    public Uri BaseAddress { get; }
    /// <summary>The "GASConfig" document pointing at this instance, as served at /config/GASConfig.json.</summary>
    public string GasConfigJson { get; }
    /// <summary>Base of "/maps/api/staticmap" and "/maps/api/directions/json".</summary>
    public Uri MapEndpoint => BaseAddress;
    public (double Latitude, double Longitude) EventCenter { get; }

    public static async Task<EmbeddedBackend> StartAsync(EmbeddedBackendOptions options)
    {
        ArgumentException.ThrowIfNullOrEmpty(options.DataDirectory);
        Directory.CreateDirectory(options.DataDirectory);
        var media = Path.Combine(options.DataDirectory, "media");
        var settings = new BackendSettings
        {
            Port = options.Port,
            DatabasePath = Path.Combine(options.DataDirectory, "backend.db"),
            ContentDirectory = options.ContentDirectory,
            MediaDirectory = options.MediaDirectory ?? (Directory.Exists(media) ? media : null),
            RequestLog = false,
            ReportsPerSecond = 20,
            // one player on loopback, who may open the hunt (and fetch a token) any number of times
            TokensPerHour = 0,
            // One player, whose app asks for all zoom levels of a place at once and keeps each image: made one after
            // the other they need one image's tiles (up to 16 of 1 MB) instead of seven images' tiles and pictures
            // at the same time, and no tile is kept after its image: the next request is for another zoom level or
            // another place.
            MapTilesKept = 0,
            MapImagesKept = 8,
            MapsComposedAtOnce = 1,
        };
        var service = await BackendService.StartAsync(settings, l => l.AddFilter(_ => false));
        return new EmbeddedBackend(service);
    }

    public Task StopAsync() => _service.StopAsync();

    public ValueTask DisposeAsync() => _service.DisposeAsync();
}
