/*
 * Sets up the static-map route: one tile source, renderer, key list and place index are built at
 * start-up and shared by the requests. A request passes the key check, then parsing, then
 * rendering, and the first to fail decides the answer: 403, 400 or 502. Map hands back the
 * disposables it collected, which ServiceEndpoints passes on for shutdown.
 */
using Microsoft.Extensions.Logging;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Orvane.Backend.Hosting;

namespace Orvane.Backend.Maps;

public static class MapEndpoints
{
    public const string StaticMapPath = "/maps/api/staticmap";
    /// <summary>About 160 MB of pixels at scale 2: a full 1280x1280 image needs up to 36 tiles.</summary>
    public const int TileCacheSize = 160;
    public const int ImageCacheSize = 64;

    public static IEnumerable<IDisposable> Map(WebApplication app, BackendService service)
    {
        var settings = service.Settings;
        var owned = new List<IDisposable>();
        // The first setting that is filled wins: an MBTiles path goes before a URL template, and
        // with neither the tiles are drawn from the game content's own map.
        ITileSource source;
        if (!string.IsNullOrEmpty(settings.MbTilesPath)) source = new MbTilesSource(settings.MbTilesPath);
        else if (!string.IsNullOrEmpty(settings.TileUrlTemplate))
        {
            var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
            http.DefaultRequestHeaders.UserAgent.ParseAdd("OrvaneBackend/1.0");
            owned.Add(http);
            source = new XyzTileSource(settings.TileUrlTemplate, http);
        }
        else
        {
            var renderer = new VectorTileRenderer(service.Content.Map);
            owned.Add(renderer);
            source = new VectorTileSource(renderer);
        }
        var maps = new StaticMapRenderer(new TileCache(source, settings.MapTilesKept), settings.MapImagesKept, settings.MapsComposedAtOnce);
        var keys = new MapKeys(settings.MapKeys);
        var places = new PlaceIndex(service.Content);

        app.MapGet(StaticMapPath, async (HttpRequest req) =>
        {
            if (!keys.Accepts(req.Query["key"].ToString())) return Results.Text("the map key is not accepted", statusCode: 403);
            if (!StaticMapRequest.TryParse(req.Query, places, out var r, out var error)) return Results.Text(error, statusCode: 400);
            try
            {
                // Only TileSourceError becomes a 502; other exceptions leave the handler.
                return Results.Bytes(await maps.RenderAsync(r), "image/png");
            }
            catch (TileSourceError e)
            {
                // The message is a parameter, not part of the template, because
                // QueuedLoggerProvider groups repeats by template: failures with different texts
                // still count as one kind. The client gets a general sentence without the detail.
                app.Logger.LogWarning("static map: {Error}", e.Message);
                return Results.Text("the tile source is unavailable", statusCode: 502);
            }
        }).RequireRateLimiting(RateLimits.Maps);
        return owned;
    }
}
