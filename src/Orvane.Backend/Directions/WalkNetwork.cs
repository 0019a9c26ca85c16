using Orvane.Backend.Content;
using Orvane.Backend.Maps;

namespace Orvane.Backend.Directions;

/// <summary>The ways of the event ground as a graph, searched with A*.</summary>
public sealed class WalkNetwork
{
    readonly record struct Edge(int To, double Metres, int Way);

    sealed record Segment(int A, int B, int Way);

    public sealed record Route(IReadOnlyList<GeoPoint> Points, double Metres, IReadOnlyList<string> WayNames);

    readonly List<GeoPoint> _nodes = [];
    readonly List<List<Edge>> _edges = [];
    readonly List<Segment> _segments = [];
    readonly List<MapWay> _ways;

    public WalkNetwork(VectorMap map, Func<WayKind, bool> usable)
    {
        _ways = map.Ways.ToList();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        int Node(string id)
        {
            if (index.TryGetValue(id, out var i)) return i;
            index[id] = i = _nodes.Count;
            _nodes.Add(map.Nodes[id]);
            _edges.Add([]);
            return i;
        }
        for (var w = 0; w < _ways.Count; w++)
        {
            if (!usable(_ways[w].Kind)) continue;
            var ids = _ways[w].NodeIds;
            for (var k = 0; k + 1 < ids.Count; k++)
            {
                int a = Node(ids[k]), b = Node(ids[k + 1]);
                if (a == b) continue;
                var m = Metres(_nodes[a], _nodes[b]);
                _edges[a].Add(new Edge(b, m, w));
                _edges[b].Add(new Edge(a, m, w));
                _segments.Add(new Segment(a, b, w));
            }
        }
    }

    public bool IsEmpty => _segments.Count == 0;

    /// <summary>Great-circle distance in metres.</summary>
    public static double Metres(GeoPoint p, GeoPoint q)
    {
        const double R = 6371008.8;
        double la1 = p.Latitude * Math.PI / 180, la2 = q.Latitude * Math.PI / 180;
        double dLa = la2 - la1, dLo = (q.Longitude - p.Longitude) * Math.PI / 180;
        var h = Math.Sin(dLa / 2) * Math.Sin(dLa / 2) + Math.Cos(la1) * Math.Cos(la2) * Math.Sin(dLo / 2) * Math.Sin(dLo / 2);
        return 2 * R * Math.Asin(Math.Min(1, Math.Sqrt(h)));
    }

    /// <summary>Nearest point of the network to <paramref name="p"/>: the segment and the point on it.</summary>
    (Segment Segment, GeoPoint At) Snap(GeoPoint p)
    {
        var cos = Math.Cos(p.Latitude * Math.PI / 180);
        (double X, double Y) Local(GeoPoint g) => ((g.Longitude - p.Longitude) * cos, g.Latitude - p.Latitude);
        Segment best = _segments[0];
        var bestAt = p;
        var bestD = double.MaxValue;
        foreach (var s in _segments)
        {
            var (ax, ay) = Local(_nodes[s.A]);
            var (bx, by) = Local(_nodes[s.B]);
            double dx = bx - ax, dy = by - ay, len2 = dx * dx + dy * dy;
            var t = len2 == 0 ? 0 : Math.Clamp(-(ax * dx + ay * dy) / len2, 0, 1);
            double x = ax + t * dx, y = ay + t * dy, d = x * x + y * y;
            if (d >= bestD) continue;
            bestD = d;
            best = s;
            bestAt = new GeoPoint(p.Latitude + y, p.Longitude + x / cos);
        }
        return (best, bestAt);
    }

    /// <summary>The shortest route from origin to destination, or null when none joins them.</summary>
    public Route? Find(GeoPoint origin, GeoPoint destination)
    {
        if (IsEmpty) return null;
        var (so, po) = Snap(origin);
        var (sd, pd) = Snap(destination);

        // two temporary nodes where the ends join the network
        int start = _nodes.Count, goal = start + 1;
        var extra = new Dictionary<int, List<Edge>> { [start] = [], [goal] = [] };
        void Join(int v, GeoPoint at, Segment s)
        {
            foreach (var n in new[] { s.A, s.B })
            {
                var m = Metres(at, _nodes[n]);
                extra[v].Add(new Edge(n, m, s.Way));
                if (!extra.TryGetValue(n, out var list)) extra[n] = list = [];
                list.Add(new Edge(v, m, s.Way));
            }
        }
        Join(start, po, so);
        Join(goal, pd, sd);
        if (so == sd) extra[start].Add(new Edge(goal, Metres(po, pd), so.Way));

        GeoPoint At(int v) => v == start ? po : v == goal ? pd : _nodes[v];
        IEnumerable<Edge> Out(int v)
        {
            var own = v < _nodes.Count ? _edges[v] : (IEnumerable<Edge>)[];
            return extra.TryGetValue(v, out var more) ? own.Concat(more) : own;
        }

        var dist = new Dictionary<int, double> { [start] = 0 };
        var from = new Dictionary<int, Edge>();
        var open = new PriorityQueue<int, double>();
        open.Enqueue(start, Metres(po, pd));
        var closed = new HashSet<int>();
        while (open.TryDequeue(out var v, out _))
        {
            if (!closed.Add(v)) continue;
            if (v == goal) break;
            foreach (var e in Out(v))
            {
                var d = dist[v] + e.Metres;
                if (dist.TryGetValue(e.To, out var known) && known <= d) continue;
                dist[e.To] = d;
                from[e.To] = e with { To = v };
                open.Enqueue(e.To, d + Metres(At(e.To), pd));
            }
        }
        if (!closed.Contains(goal)) return null;

        var path = new List<int> { goal };
        var metresByWay = new Dictionary<int, double>();
        for (var v = goal; v != start;)
        {
            var back = from[v];
            metresByWay[back.Way] = metresByWay.GetValueOrDefault(back.Way) + Metres(At(v), At(back.To));
            v = back.To;
            path.Add(v);
        }
        path.Reverse();
        var points = new List<GeoPoint> { origin };
        points.AddRange(path.Select(At));
        points.Add(destination);
        var names = metresByWay.OrderByDescending(kv => kv.Value)
            .Select(kv => _ways[kv.Key].Name).OfType<string>()
            // a reply that mentions a ferry is dropped by the client; our ways are never ferries
            .Where(n => !n.Contains("ferry", StringComparison.OrdinalIgnoreCase)).Distinct().ToList();
        var total = dist[goal] + Metres(origin, po) + Metres(pd, destination);
        return new Route(Dedupe(points), total, names);
    }

    static List<GeoPoint> Dedupe(List<GeoPoint> pts)
    {
        var list = new List<GeoPoint>();
        foreach (var p in pts)
            if (list.Count == 0 || Metres(list[^1], p) > 0.01) list.Add(p);
        return list;
    }
}
