/*
 * Builds an undirected graph from the usable ways and finds shortest routes on it. The constructor
 * merges nodes that share a place, cuts segments where another way ends on them, adds the edges
 * and then drops all but the largest connected piece. Find snaps both ends to their nearest
 * segments, links them in through temporary nodes and runs the search. The node, edge and segment
 * lists change only during construction, and a search keeps its own state in locals, so searches
 * do not disturb each other.
 */
using Orvane.Backend.Content;
using Orvane.Backend.Maps;

namespace Orvane.Backend.Directions;

/// <summary>The ways of the event ground as a graph, searched with A*.</summary>
public sealed class WalkNetwork
{
    /// <summary>
    /// To is an index into _nodes and Way one into _ways. In the from map of Find, To holds the
    /// node the search came from instead.
    /// </summary>
    readonly record struct Edge(int To, double Metres, int Way);

    /// <summary>
    /// As a record it compares by its three values, which is what the same-segment test in Find
    /// relies on.
    /// </summary>
    sealed record Segment(int A, int B, int Way);

    public sealed record Route(IReadOnlyList<GeoPoint> Points, double Metres, IReadOnlyList<string> WayNames);

    /// <summary>Ends of ways this close to another way, and nodes this close to each other, are joined.</summary>
    public const double JoinMetres = 0.5;
    /// <summary>Origins and destinations farther than this from the network get no route.</summary>
    public const double DefaultSnapMetres = 2000;

    /// <summary>
    /// _nodes and _edges run in parallel by node index. Nodes outside the kept piece stay in the
    /// list with their edges cleared, because removing them would shift the other indexes.
    /// </summary>
    readonly List<GeoPoint> _nodes = [];
    readonly List<List<Edge>> _edges = [];
    readonly List<Segment> _segments = [];
    readonly List<MapWay> _ways;
    readonly double _snapMetres;

    /// <summary>Separate pieces of the network; routes use only the largest.</summary>
    public int Pieces { get; }
    /// <summary>Nodes of the largest piece.</summary>
    public int ConnectedNodes { get; }

    public WalkNetwork(VectorMap map, Func<WayKind, bool> usable, double snapMetres = DefaultSnapMetres)
    {
        _snapMetres = snapMetres;
        _ways = map.Ways.ToList();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        // nodes at one place are one node, whatever their ids
        var byPlace = new Dictionary<(long, long), int>();
        // Gives the graph index for a map id, adding a node when its place is new. Places are
        // cells of 1/200000 degree, about 0.56 m from north to south, and the first node seen in a
        // cell lends its position to the later ones.
        int Node(string id)
        {
            if (index.TryGetValue(id, out var i)) return i;
            var p = map.Nodes[id];
            var place = ((long)Math.Round(p.Latitude * 2e5), (long)Math.Round(p.Longitude * 2e5));
            if (!byPlace.TryGetValue(place, out i))
            {
                byPlace[place] = i = _nodes.Count;
                _nodes.Add(p);
            }
            index[id] = i;
            return i;
        }
        var raw = new List<Segment>();
        // Only first and last nodes of ways are tested for joins, so two ways that cross in
        // mid-course without a shared node stay unconnected. Each usable way needs at least one
        // node id.
        var ends = new HashSet<int>();
        for (var w = 0; w < _ways.Count; w++)
        {
            if (!usable(_ways[w].Kind)) continue;
            var ids = _ways[w].NodeIds;
            ends.Add(Node(ids[0]));
            ends.Add(Node(ids[^1]));
            for (var k = 0; k + 1 < ids.Count; k++)
            {
                int a = Node(ids[k]), b = Node(ids[k + 1]);
                // Two ids can have merged into one node, which would give a segment of no length.
                if (a != b) raw.Add(new Segment(a, b, w));
            }
        }
        foreach (var s in SplitAtJoins(raw, ends)) AddSegment(s);
        (Pieces, ConnectedNodes) = KeepLargestPiece();
    }

    /// <summary>
    /// Adds the edge in both directions, so every way can be travelled either way. Nodes must be
    /// complete by now, since _edges is grown to match them here.
    /// </summary>
    void AddSegment(Segment s)
    {
        while (_edges.Count < _nodes.Count) _edges.Add([]);
        var m = Metres(_nodes[s.A], _nodes[s.B]);
        _edges[s.A].Add(new Edge(s.B, m, s.Way));
        _edges[s.B].Add(new Edge(s.A, m, s.Way));
        _segments.Add(s);
    }

    /// <summary>A way that ends on another way's segment meets it there, as on the drawn map.</summary>
    List<Segment> SplitAtJoins(List<Segment> raw, HashSet<int> ends)
    {
        // Keyed by position in raw; several ways may end on the same segment.
        var cuts = new Dictionary<int, List<(double T, int Node)>>();
        foreach (var n in ends)
            for (var i = 0; i < raw.Count; i++)
            {
                var s = raw[i];
                if (s.A == n || s.B == n) continue;
                var (d, t) = Foot(_nodes[n], _nodes[s.A], _nodes[s.B]);
                // A foot at either end of the segment would cut nothing off, so only feet strictly
                // inside count.
                if (d > JoinMetres || t <= 0 || t >= 1) continue;
                if (!cuts.TryGetValue(i, out var list)) cuts[i] = list = [];
                list.Add((t, n));
            }
        var result = new List<Segment>();
        for (var i = 0; i < raw.Count; i++)
        {
            if (!cuts.TryGetValue(i, out var list)) { result.Add(raw[i]); continue; }
            var prev = raw[i].A;
            // Cuts are found in any order and must be sorted along the segment: n at 0.7 and m at
            // 0.2 give A-m, m-n and n-B. The pieces run through the joining node itself, so the
            // line may bend by up to JoinMetres.
            foreach (var (_, n) in list.OrderBy(c => c.T))
            {
                if (n != prev) result.Add(raw[i] with { A = prev, B = n });
                prev = n;
            }
            if (prev != raw[i].B) result.Add(raw[i] with { A = prev, B = raw[i].B });
        }
        return result;
    }

    /// <summary>Drops every segment outside the largest connected piece; returns the pieces counted and its size.</summary>
    (int Pieces, int Nodes) KeepLargestPiece()
    {
        // Without segments _edges was never filled, and both indexing it and taking the largest
        // size would throw.
        if (_segments.Count == 0) return (0, 0);
        var piece = new int[_nodes.Count];
        Array.Fill(piece, -1);
        var sizes = new List<int>();
        for (var start = 0; start < _nodes.Count; start++)
        {
            // Nodes without edges are passed over, or each would count as a piece of its own.
            if (piece[start] >= 0 || _edges[start].Count == 0) continue;
            var id = sizes.Count;
            var size = 0;
            var stack = new Stack<int>([start]);
            piece[start] = id;
            // Nodes are marked when pushed, not when popped, so each enters the stack once and
            // size counts it once.
            while (stack.TryPop(out var v))
            {
                size++;
                foreach (var e in _edges[v])
                    if (piece[e.To] < 0) { piece[e.To] = id; stack.Push(e.To); }
            }
            sizes.Add(size);
        }
        // On a tie the piece found first wins.
        var largest = sizes.IndexOf(sizes.Max());
        // Testing one end is enough, as both ends of a segment lie in the same piece.
        _segments.RemoveAll(s => piece[s.A] != largest);
        for (var v = 0; v < _nodes.Count; v++)
            if (piece[v] != largest) _edges[v].Clear();
        return (sizes.Count, sizes[largest]);
    }

    /// <summary>Distance from p to segment a-b in metres and where its foot lies along it (0 at a, 1 at b).</summary>
    static (double Metres, double T) Foot(GeoPoint p, GeoPoint a, GeoPoint b)
    {
        // Works on a flat plane in degrees with p at the origin, longitudes shrunk by the cosine
        // of the latitude. With a at (-1, 1) and b at (3, 1), t is 4 / 16 = 0.25 and the foot is
        // (0, 1). The clamp keeps the foot on the segment, and a segment of no length gives t = 0.
        var cos = Math.Cos(p.Latitude * Math.PI / 180);
        double ax = (a.Longitude - p.Longitude) * cos, ay = a.Latitude - p.Latitude;
        double bx = (b.Longitude - p.Longitude) * cos, by = b.Latitude - p.Latitude;
        double dx = bx - ax, dy = by - ay, len2 = dx * dx + dy * dy;
        var t = len2 == 0 ? 0 : Math.Clamp(-(ax * dx + ay * dy) / len2, 0, 1);
        return (Metres(p, new GeoPoint(p.Latitude + ay + t * dy, p.Longitude + (ax + t * dx) / cos)), t);
    }

    public bool IsEmpty => _segments.Count == 0;

    /// <summary>Great-circle distance in metres.</summary>
    public static double Metres(GeoPoint p, GeoPoint q)
    {
        const double R = 6371008.8;
        double la1 = p.Latitude * Math.PI / 180, la2 = q.Latitude * Math.PI / 180;
        double dLa = la2 - la1, dLo = (q.Longitude - p.Longitude) * Math.PI / 180;
        // Haversine formula; the Min below keeps a rounding excess over 1 from turning Asin into
        // NaN.
        var h = Math.Sin(dLa / 2) * Math.Sin(dLa / 2) + Math.Cos(la1) * Math.Cos(la2) * Math.Sin(dLo / 2) * Math.Sin(dLo / 2);
        return 2 * R * Math.Asin(Math.Min(1, Math.Sqrt(h)));
    }

    /// <summary>Nearest point of the network to <paramref name="p"/>: the segment and the point on it.</summary>
    (Segment Segment, GeoPoint At) Snap(GeoPoint p)
    {
        var cos = Math.Cos(p.Latitude * Math.PI / 180);
        (double X, double Y) Local(GeoPoint g) => ((g.Longitude - p.Longitude) * cos, g.Latitude - p.Latitude);
        // Needs at least one segment, so Find tests IsEmpty before calling.
        Segment best = _segments[0];
        var bestAt = p;
        var bestD = double.MaxValue;
        foreach (var s in _segments)
        {
            var (ax, ay) = Local(_nodes[s.A]);
            var (bx, by) = Local(_nodes[s.B]);
            double dx = bx - ax, dy = by - ay, len2 = dx * dx + dy * dy;
            var t = len2 == 0 ? 0 : Math.Clamp(-(ax * dx + ay * dy) / len2, 0, 1);
            // d is a squared length in scaled degrees, good for ranking only; Find measures the
            // winner in metres against the snapping distance.
            double x = ax + t * dx, y = ay + t * dy, d = x * x + y * y;
            if (d >= bestD) continue;
            bestD = d;
            best = s;
            bestAt = new GeoPoint(p.Latitude + y, p.Longitude + x / cos);
        }
        return (best, bestAt);
    }

    /// <summary>
    /// The shortest route from origin to destination over the connected network: none when either lies
    /// farther from it than the snapping distance; no distance at all when they are the same point.
    /// </summary>
    public Route? Find(GeoPoint origin, GeoPoint destination)
    {
        // Comes before the other tests, so equal points get a zero route even far from the network
        // or on an empty one.
        if (Metres(origin, destination) < 0.01) return new Route([origin, destination], 0, []);
        if (IsEmpty) return null;
        var (so, po) = Snap(origin);
        var (sd, pd) = Snap(destination);
        if (Metres(origin, po) > _snapMetres || Metres(destination, pd) > _snapMetres) return null;

        // two temporary nodes where the ends join the network
        int start = _nodes.Count, goal = start + 1;
        // Edges of the temporary nodes live in this overlay, which Out adds to the permanent ones;
        // writing them into _edges would leave them behind for later searches.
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
        // Without this direct edge the route would detour over an end of the segment: points at 40
        // m and 60 m of a 100 m segment would be 100 m apart instead of 20.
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
            // The queue cannot lower a priority, so a node is queued again when a shorter way to
            // it turns up; its outdated entries are skipped here.
            if (!closed.Add(v)) continue;
            if (v == goal) break;
            foreach (var e in Out(v))
            {
                var d = dist[v] + e.Metres;
                if (dist.TryGetValue(e.To, out var known) && known <= d) continue;
                dist[e.To] = d;
                // Stored reversed, pointing back to v, so that the path can be walked from goal to
                // start.
                from[e.To] = e with { To = v };
                // The straight distance to the goal does not exceed what remains along the edges,
                // which is why the search may stop once the goal is taken from the queue.
                open.Enqueue(e.To, d + Metres(At(e.To), pd));
            }
        }
        if (!closed.Contains(goal)) return null;

        var path = new List<int> { goal };
        var metresByWay = new Dictionary<int, double>();
        for (var v = goal; v != start;)
        {
            var back = from[v];
            // Sums the metres per way, so that the names can be ordered by how much of the route
            // each way carries.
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
        // The straight stretches between the requested points and their snapped places count too,
        // matching the points added at both ends.
        var total = dist[goal] + Metres(origin, po) + Metres(pd, destination);
        return new Route(Dedupe(points), total, names);
    }

    /// <summary>
    /// Drops a point within 1 cm of the last one kept, as happens when an end snaps onto a node or
    /// already lies on the network. The first point is kept whatever follows.
    /// </summary>
    static List<GeoPoint> Dedupe(List<GeoPoint> pts)
    {
        var list = new List<GeoPoint>();
        foreach (var p in pts)
            if (list.Count == 0 || Metres(list[^1], p) > 0.01) list.Add(p);
        return list;
    }
}
