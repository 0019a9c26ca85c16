/*
 * Answers directions requests from two route graphs, walking and driving, built once from the
 * content's map when the endpoint is mapped. The handler checks key, end points, mode and avoid in
 * that order, and the first check that fails decides the status in the reply. A request that
 * passes is searched on one graph, and Reply turns the route found into the JSON shape. The
 * graphs, key set and place index are captured by the handler and shared between requests.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Orvane.Backend.Content;
using Orvane.Backend.Hosting;
using Orvane.Backend.Maps;

namespace Orvane.Backend.Directions;

/// <summary>Directions in the Google reply shape, routed over the event ground's ways.</summary>
public static class DirectionsEndpoint
{
    public const string Path = "/maps/api/directions/json";
    const double WalkingMetresPerSecond = 1.3;
    const double DrivingMetresPerSecond = 8.0;
    static readonly HashSet<string> Avoidable = ["tolls", "highways", "ferries", "indoor"];

    public static void Map(WebApplication app, BackendService service)
    {
        var snap = service.Settings.SnapMetres;
        var walking = new WalkNetwork(service.Content.Map, _ => true, snap);
        // The driving graph has fewer ways, so it can break into other pieces than the walking one
        // and snaps to its own largest piece. A destination beside a footpath is therefore led to
        // the nearest drivable way and reached from there in a straight line.
        var driving = new WalkNetwork(service.Content.Map, k => k is WayKind.Primary or WayKind.Road or WayKind.Service, snap);
        foreach (var (name, net) in new[] { ("walking", walking), ("driving", driving) })
            if (net.Pieces > 1)
                app.Logger.LogWarning("the {Mode} network is in {Pieces} pieces; routes keep to the largest ({Nodes} nodes)", name, net.Pieces, net.ConnectedNodes);
        var keys = new MapKeys(service.Settings.MapKeys);
        var places = new PlaceIndex(service.Content);

        app.MapGet(Path, (HttpRequest req) =>
        {
            if (!keys.Accepts(req.Query["key"].ToString()))
                return JsonReplies.Json(DirectionsReply.Failed("REQUEST_DENIED", "The provided API key is invalid."));
            if (string.IsNullOrWhiteSpace(req.Query["origin"]) || string.IsNullOrWhiteSpace(req.Query["destination"]))
                return JsonReplies.Json(DirectionsReply.Failed("INVALID_REQUEST", "origin and destination are required"));
            // Both points are looked up before either result is tested, so that NOT_FOUND can
            // report each one: a known origin with an unknown destination gives OK, then
            // ZERO_RESULTS.
            var originFound = StaticMapRequest.TryPoint(req.Query["origin"], places, out var oLat, out var oLon);
            var destinationFound = StaticMapRequest.TryPoint(req.Query["destination"], places, out var dLat, out var dLon);
            if (!originFound || !destinationFound)
                return JsonReplies.Json(new DirectionsReply(
                    [new GeocodedWaypoint(originFound ? "OK" : "ZERO_RESULTS", []), new GeocodedWaypoint(destinationFound ? "OK" : "ZERO_RESULTS", [])],
                    [], "NOT_FOUND", "origin or destination is neither latitude,longitude nor a place of the event ground"));
            var mode = req.Query["mode"].ToString();
            // An empty mode passes here and counts as driving below. The match is case-sensitive,
            // so "Walking" is refused.
            if (mode.Length > 0 && mode is not ("walking" or "driving" or "bicycling" or "transit"))
                return JsonReplies.Json(DirectionsReply.Failed("INVALID_REQUEST", "unknown mode"));
            var avoid = req.Query["avoid"].ToString();
            // Each item between bars must match exactly; "tolls|" is refused because its last item
            // is empty.
            if (avoid.Length > 0 && !avoid.Split('|').All(Avoidable.Contains))
                return JsonReplies.Json(DirectionsReply.Failed("INVALID_REQUEST", "unknown avoid value"));

            // Bicycling and transit fall to the walking graph and also take the walking speed.
            var byCar = mode is "" or "driving";
            var route = (byCar ? driving : walking).Find(new GeoPoint(oLat, oLon), new GeoPoint(dLat, dLon));
            if (route is null) return JsonReplies.Json(DirectionsReply.Failed("ZERO_RESULTS"));
            return JsonReplies.Json(Reply(route, byCar ? DrivingMetresPerSecond : WalkingMetresPerSecond));
        });
    }

    static DirectionsReply Reply(WalkNetwork.Route route, double speed)
    {
        // Needs at least one point, since the indexing and Max below throw on an empty list; Find
        // keeps this by starting its list with the origin.
        var pts = route.Points;
        var metres = (long)Math.Round(route.Metres);
        var seconds = (long)Math.Round(route.Metres / speed);
        // The value fields carry whole metres and seconds, the texts a rounded form. Walking 1000
        // m gives "1.0 公里" and 769 s, shown as (769 + 30) / 60 = 13 minutes; shorter trips than a
        // minute still show 1.
        var leg = new Leg(
            new TextValue(metres >= 1000 ? $"{metres / 1000.0:0.0} 公里" : $"{metres} 公尺", metres),
            new TextValue($"{Math.Max(1, (seconds + 30) / 60)} 分鐘", seconds),
            new LatLng(pts[0].Latitude, pts[0].Longitude), new LatLng(pts[^1].Latitude, pts[^1].Longitude));
        var bounds = new Bounds(
            new LatLng(pts.Max(p => p.Latitude), pts.Max(p => p.Longitude)),
            new LatLng(pts.Min(p => p.Latitude), pts.Min(p => p.Longitude)));
        var polyline = Polyline.Encode(pts.Select(p => (p.Latitude, p.Longitude)));
        // Find sorts the names by metres travelled, so the first belongs to the named way that
        // carries most of the route. Without a named way the summary is empty.
        var summary = route.WayNames.FirstOrDefault() ?? "";
        var r = new RouteReply(summary, new OverviewPolyline(polyline), [leg], bounds, "Orvane 離線地圖", []);
        return new DirectionsReply([new GeocodedWaypoint("OK", ["point"]), new GeocodedWaypoint("OK", ["point"])], [r], "OK");
    }
}
