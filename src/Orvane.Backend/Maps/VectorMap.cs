/*
 * Turns the deserialized map file into a checked VectorMap that the renderer can draw without
 * further tests. VectorMap.Parse reads the nodes first, because ways refer to them by id, then
 * ways, areas and labels. An unknown kind, a bad coordinate or a dangling node id stops it with a
 * ContentError that names the source. The records ending in File hold the raw input, the Map
 * records the resolved result.
 */
using Orvane.Backend.Content;

namespace Orvane.Backend.Maps;

/// <summary>
/// A section missing from the file is null and is read as empty.
/// </summary>
public sealed record VectorMapFile(
    Dictionary<string, double[]>? Nodes, List<WayFile>? Ways, List<AreaFile>? Areas, List<LabelFile>? Labels);

public sealed record WayFile(string Kind, string? Name, List<string> Nodes);

/// <summary>
/// Each corner is [latitude, longitude], as ToPoint expects.
/// </summary>
public sealed record AreaFile(string Kind, string? Name, List<double[]> Ring);

public sealed record LabelFile(string Text, double[] At, string Kind, int MinZoom);

public enum WayKind { Primary, Road, Service, Path, Bridge }

// drawn in this order: built-up town and the event ground under the rest
public enum AreaKind { Land, Field, Town, Event, Grass, Park, Sand, Water, Parking, Plaza, Building }

public enum LabelKind { Place, Park, Water, Poi }

/// <summary>
/// NodeIds and Points run in parallel: Points[i] is the position of NodeIds[i].
/// </summary>
public sealed record MapWay(WayKind Kind, string? Name, IReadOnlyList<string> NodeIds, IReadOnlyList<GeoPoint> Points);

public sealed record MapArea(AreaKind Kind, string? Name, IReadOnlyList<GeoPoint> Ring);

public sealed record MapLabel(string Text, GeoPoint At, LabelKind Kind, int MinZoom);

/// <summary>The event ground's vector content: walkable ways, areas and labels.</summary>
public sealed class VectorMap
{
    public required IReadOnlyDictionary<string, GeoPoint> Nodes { get; init; }
    public required IReadOnlyList<MapWay> Ways { get; init; }
    public required IReadOnlyList<MapArea> Areas { get; init; }
    public required IReadOnlyList<MapLabel> Labels { get; init; }

    public static VectorMap Parse(VectorMapFile file, string source)
    {
        // Ids are compared ordinally, so "a1" and "A1" are two nodes.
        var nodes = new Dictionary<string, GeoPoint>(StringComparer.Ordinal);
        foreach (var (id, v) in file.Nodes ?? [])
            nodes[id] = ToPoint(v, $"{source}: node {id}");

        var ways = new List<MapWay>();
        foreach (var w in file.Ways ?? [])
        {
            if (!Enum.TryParse<WayKind>(w.Kind, true, out var kind)) throw new ContentError($"{source}: way kind \"{w.Kind}\" unknown");
            if (w.Nodes is not { Count: >= 2 }) throw new ContentError($"{source}: way {w.Name} needs two nodes");
            // ToList forces the lookups now, so an unknown node fails here and not when the points
            // are first read.
            var pts = w.Nodes.Select(id => nodes.TryGetValue(id, out var p) ? p
                : throw new ContentError($"{source}: way {w.Name} names unknown node {id}")).ToList();
            ways.Add(new MapWay(kind, w.Name, w.Nodes, pts));
        }

        var areas = new List<MapArea>();
        foreach (var a in file.Areas ?? [])
        {
            if (!Enum.TryParse<AreaKind>(a.Kind, true, out var kind)) throw new ContentError($"{source}: area kind \"{a.Kind}\" unknown");
            if (a.Ring is not { Count: >= 3 }) throw new ContentError($"{source}: area {a.Name} needs three corners");
            areas.Add(new MapArea(kind, a.Name, a.Ring.Select(v => ToPoint(v, $"{source}: area {a.Name}")).ToList()));
        }
        // Puts the areas in the enum's order, which the renderer keeps as its painting order.
        // List.Sort is not stable, so areas of the same kind may not keep the order of the file.
        areas.Sort((x, y) => x.Kind.CompareTo(y.Kind));

        var labels = new List<MapLabel>();
        foreach (var l in file.Labels ?? [])
        {
            if (!Enum.TryParse<LabelKind>(l.Kind, true, out var kind)) throw new ContentError($"{source}: label kind \"{l.Kind}\" unknown");
            if (string.IsNullOrWhiteSpace(l.Text)) throw new ContentError($"{source}: empty label");
            labels.Add(new MapLabel(l.Text, ToPoint(l.At, $"{source}: label {l.Text}"), kind, l.MinZoom));
        }
        return new VectorMap { Nodes = nodes, Ways = ways, Areas = areas, Labels = labels };
    }

    static GeoPoint ToPoint(double[]? v, string at)
    {
        // NaN fails each range comparison, so it needs its own test. Latitude stops at 85 because
        // the Mercator projection runs to infinity at the poles.
        if (v is not { Length: 2 } || v[0] is < -85 or > 85 || v[1] is < -180 or > 180 || double.IsNaN(v[0]) || double.IsNaN(v[1]))
            throw new ContentError($"{at}: expected [latitude, longitude]");
        return new GeoPoint(v[0], v[1]);
    }
}
