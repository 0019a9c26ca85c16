using Microsoft.AspNetCore.Builder;

namespace Orvane.Backend.Hosting;

/// <summary>Maps the map, directions and media endpoints; yields what must be disposed of at shutdown.</summary>
static class ServiceEndpoints
{
    public static IEnumerable<IDisposable> MapAll(WebApplication app, BackendService service)
    {
        foreach (var d in Maps.MapEndpoints.Map(app, service)) yield return d;
        Directions.DirectionsEndpoint.Map(app, service);
        Media.MediaEndpoint.Map(app, service);
    }
}
