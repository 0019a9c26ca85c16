using Orvane.Backend.Content;

namespace Orvane.Backend.Maps;

/// <summary>Names of the event ground's places (labels, chests, the ground itself) usable as addresses.</summary>
public sealed class PlaceIndex
{
    readonly Dictionary<string, GeoPoint> _places = new(StringComparer.OrdinalIgnoreCase);

    public PlaceIndex(GameContent content)
    {
        _places[content.Rules.EventName.Trim()] = content.Rules.Center;
        foreach (var c in content.Chests) _places.TryAdd(c.PlaceName.Trim(), new GeoPoint(c.Latitude, c.Longitude));
        foreach (var l in content.Map.Labels) _places.TryAdd(l.Text.Trim(), l.At);
    }

    public GeoPoint? Find(string? name) =>
        name is not null && _places.TryGetValue(name.Trim(), out var p) ? p : null;
}
