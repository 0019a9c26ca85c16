/*
 * Projects the backend's map from degrees to metres about the event's centre, so the ground can be
 * laid out with plane geometry. Load passes areas, ways and labels through ToLocal, and returns
 * null when the content cannot be read; GroundPlaces then uses its fallback spots and GroundProps
 * leaves out buildings and trees. Y in these Vector2 values is the world's z, not a height.
 */
using System.Numerics;
using Orvane.Backend.Content;
using Orvane.Backend.Maps;
using Velto;

namespace Orvane.App.Viewer.EventGround;

/// <summary>The built-in map in metres around the event's centre: x east, y north (the world's x and z).</summary>
public sealed class GroundMap
{
    const double MetresPerDegree = 111320.0;
    public required GeoPoint Centre { get; init; }
    public required IReadOnlyList<(AreaKind Kind, string? Name, Vector2[] Ring)> Areas { get; init; }
    public required IReadOnlyList<(WayKind Kind, Vector2[] Points)> Ways { get; init; }
    public required IReadOnlyDictionary<string, Vector2> Labels { get; init; }

    /// <summary>
    /// Flat projection: a degree of longitude shrinks by the cosine of the centre's latitude. With
    /// the centre at 60° north, 0.01° north is 1113.2 m but 0.01° east about 556.6 m.
    /// </summary>
    public Vector2 ToLocal(GeoPoint p) => new(
        (float)((p.Longitude - Centre.Longitude) * MetresPerDegree * Math.Cos(Centre.Latitude * Math.PI / 180)),
        (float)((p.Latitude - Centre.Latitude) * MetresPerDegree));

    /// <summary>The backend's content (its map and the event's centre), or null when it cannot be read (logged).</summary>
    public static GroundMap? Load()
    {
        try
        {
            var content = GameContent.Load(null);
            // Carries just the centre, because ToLocal needs an instance before the real lists can
            // be projected.
            var map = new GroundMap
            {
                Centre = content.Rules.Center,
                Areas = [],
                Ways = [],
                Labels = new Dictionary<string, Vector2>(),
            };
            var labels = new Dictionary<string, Vector2>(StringComparer.Ordinal);
            // The first label with a given text wins; Add would throw on a repeated one.
            foreach (var l in content.Map.Labels) labels.TryAdd(l.Text, map.ToLocal(l.At));
            return new GroundMap
            {
                Centre = map.Centre,
                Areas = content.Map.Areas.Select(a => (a.Kind, a.Name, a.Ring.Select(map.ToLocal).ToArray())).ToList(),
                Ways = content.Map.Ways.Select(w => (w.Kind, w.Points.Select(map.ToLocal).ToArray())).ToList(),
                Labels = labels,
            };
        }
        catch (Exception e) when (e is ContentError or IOException)
        {
            Log.Warning("Event ground: the map content cannot be read (" + e.Message + "); the ground is drawn without it");
            return null;
        }
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed going east from p. The one-sided Y comparison counts
    /// a shared corner once and skips level edges, so the division is never by zero. An empty ring
    /// gives false.
    /// </summary>
    public static bool Inside(Vector2[] ring, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            if ((ring[i].Y > p.Y) != (ring[j].Y > p.Y) && p.X < (ring[j].X - ring[i].X) * (p.Y - ring[i].Y) / (ring[j].Y - ring[i].Y) + ring[i].X)
                inside = !inside;
        return inside;
    }
}
