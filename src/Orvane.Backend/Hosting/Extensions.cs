using Microsoft.AspNetCore.Builder;

namespace Orvane.Backend.Hosting;

/// <summary>The map, directions and media endpoints; each returns what it must dispose of at shutdown.</summary>
static class Extensions
{
    public static IEnumerable<IDisposable> MapAll(WebApplication app, BackendService service)
    {
        foreach (var d in Maps.MapEndpoints.Map(app, service)) yield return d;
        Directions.DirectionsEndpoint.Map(app, service);
        Media.MediaEndpoint.Map(app, service);
    }
}
