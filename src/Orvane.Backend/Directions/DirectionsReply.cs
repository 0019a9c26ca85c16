/*
 * Immutable records that nest into one directions reply, from DirectionsReply down through routes
 * and legs to coordinates. The attributes fix the JSON names, so renaming a C# property leaves the
 * reply unchanged, while editing an attribute string changes what clients receive.
 */
using System.Text.Json.Serialization;

namespace Orvane.Backend.Directions;

public sealed record LatLng([property: JsonPropertyName("lat")] double Lat, [property: JsonPropertyName("lng")] double Lng);

/// <summary>
/// Pairs a display text with the number behind it, in metres for a distance and seconds for a
/// duration: "1.5 公里" goes with 1500.
/// </summary>
public sealed record TextValue([property: JsonPropertyName("text")] string Text, [property: JsonPropertyName("value")] long Value);

public sealed record Leg(
    [property: JsonPropertyName("distance")] TextValue Distance,
    [property: JsonPropertyName("duration")] TextValue Duration,
    [property: JsonPropertyName("start_location")] LatLng StartLocation,
    [property: JsonPropertyName("end_location")] LatLng EndLocation);

public sealed record OverviewPolyline([property: JsonPropertyName("points")] string Points);

public sealed record Bounds([property: JsonPropertyName("northeast")] LatLng Northeast, [property: JsonPropertyName("southwest")] LatLng Southwest);

public sealed record RouteReply(
    [property: JsonPropertyName("summary")] string Summary,
    [property: JsonPropertyName("overview_polyline")] OverviewPolyline OverviewPolyline,
    [property: JsonPropertyName("legs")] IReadOnlyList<Leg> Legs,
    [property: JsonPropertyName("bounds")] Bounds Bounds,
    [property: JsonPropertyName("copyrights")] string Copyrights,
    [property: JsonPropertyName("warnings")] IReadOnlyList<string> Warnings);

public sealed record GeocodedWaypoint(
    [property: JsonPropertyName("geocoder_status")] string GeocoderStatus,
    [property: JsonPropertyName("types")] IReadOnlyList<string> Types);

/// <summary>
/// ErrorMessage is left out of the JSON when null, so a successful reply has no error_message key
/// at all.
/// </summary>
public sealed record DirectionsReply(
    [property: JsonPropertyName("geocoded_waypoints")] IReadOnlyList<GeocodedWaypoint> GeocodedWaypoints,
    [property: JsonPropertyName("routes")] IReadOnlyList<RouteReply> Routes,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("error_message")]
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? ErrorMessage = null)
{
    /// <summary>
    /// Passes empty lists, not null, so that a client can still read routes and geocoded_waypoints
    /// as arrays.
    /// </summary>
    public static DirectionsReply Failed(string status, string? message = null) => new([], [], status, message);
}
