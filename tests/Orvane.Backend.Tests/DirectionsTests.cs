/*
 * Tests the directions endpoint over HTTP on a small hand-made map, the polyline codec by itself,
 * and the walking and driving networks built from the built-in map. NetworkFixture writes the
 * small map to a temporary folder and runs one backend on it, which the tests of DirectionsTests
 * share. Those tests build a query, read the JSON reply and decode its polyline to compare points
 * with the map's nodes. GroundNetworkTests needs no backend: it asks WalkNetwork directly.
 */
using System.Text.Json;
using Orvane.Backend.Directions;
using Orvane.Backend.Content;

namespace Orvane.Backend.Tests;

/// <summary>
/// The node coordinates are public and static so that tests can name expected points by node id
/// instead of repeating numbers. Moving a node changes the distances and snapping that several
/// tests rely on.
/// </summary>
public sealed class NetworkFixture : IAsyncLifetime
{
    /// <summary>
    /// Made when the fixture is constructed and deleted in DisposeAsync, after the backend that
    /// reads from it has gone.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("orvane-content-").FullName;
    public BackendFixture Backend { get; private set; } = null!;

    // a walkable L from a to c, a road b-d crossing it, and an island e-f joined to nothing;
    // a path from c2, a second id at c's place, out to i, and one from h that ends on it without naming a node of it;
    // i and h lie farther from everything else than the snapping distance
    public static readonly Dictionary<string, double[]> Nodes = new()
    {
        ["a"] = [24.500, 121.500], ["b"] = [24.500, 121.505], ["c"] = [24.505, 121.505],
        ["d"] = [24.495, 121.505], ["e"] = [24.600, 121.600], ["f"] = [24.601, 121.600],
        ["c2"] = [24.505, 121.505], ["i"] = [24.505, 121.530], ["g"] = [24.505, 121.520], ["h"] = [24.525, 121.520],
    };
    /// <summary>
    /// About 10 m west of the way b-c and not on it, so a route to this label has to end with a
    /// short segment leaving the network.
    /// </summary>
    public static readonly double[] Landmark = [24.5012, 121.5049];

    public async Task InitializeAsync()
    {
        var folder = _folder;
        var map = new
        {
            Nodes,
            Ways = new object[]
            {
                new { Kind = "Path", Name = "步道", Nodes = new[] { "a", "b", "c" } },
                new { Kind = "Road", Name = "大路", Nodes = new[] { "d", "b" } },
                new { Kind = "Path", Name = "孤島", Nodes = new[] { "e", "f" } },
                new { Kind = "Path", Name = "支路", Nodes = new[] { "h", "g" } },
                new { Kind = "Path", Name = "東路", Nodes = new[] { "c2", "i" } },
            },
            Areas = Array.Empty<object>(),
            Labels = new[] { new { Text = "橋頭", At = Landmark, Kind = "Poi", MinZoom = 16 } },
        };
        // Configure has to be set before InitializeAsync is called. The content folder is written
        // when the callback runs, not when this line assigns it.
        Backend = new BackendFixture { Configure = s => s.ContentDirectory = TestContent.WithMap(folder, map) };
        await Backend.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        await Backend.DisposeAsync();
        Directory.Delete(_folder, true);
    }
}

public sealed class DirectionsTests(NetworkFixture fixture) : IClassFixture<NetworkFixture>
{
    /// <summary>
    /// GetStringAsync throws on an unsuccessful HTTP status, so tests that expect ZERO_RESULTS or
    /// INVALID_REQUEST also prove that such replies arrive with a success code. Clone detaches the
    /// element from its JsonDocument.
    /// </summary>
    async Task<(string Body, JsonElement Json)> Get(string query)
    {
        var body = await fixture.Backend.Http.GetStringAsync(DirectionsEndpoint.Path + "?" + query);
        return (body, JsonDocument.Parse(body).RootElement.Clone());
    }

    /// <summary>
    /// Takes latitude first, as the node arrays do.
    /// </summary>
    static string Q(double[] o, double[] d, string mode = "walking") =>
        $"avoid=ferries&destination={d[0]},{d[1]}&mode={mode}&origin={o[0]},{o[1]}&key=any";

    /// <summary>
    /// Five decimals is the resolution of the encoded polyline; a stricter comparison could fail on
    /// rounding alone.
    /// </summary>
    static void AssertAt(double[] expected, (double Lat, double Lon) actual)
    {
        Assert.Equal(expected[0], actual.Lat, 5);
        Assert.Equal(expected[1], actual.Lon, 5);
    }

    [Fact]
    public async Task Route_between_network_points_follows_the_ways()
    {
        // Node c2 has the same coordinates as c, and still the route must hold three points: the
        // shared place may not appear twice.
        var n = NetworkFixture.Nodes;
        var (body, json) = await Get(Q(n["a"], n["c"]));
        Assert.Equal("OK", json.GetProperty("status").GetString());
        Assert.DoesNotContain("ferry", body, StringComparison.OrdinalIgnoreCase);
        var route = json.GetProperty("routes")[0];
        Assert.Equal("步道", route.GetProperty("summary").GetString());
        var pts = Polyline.Decode(route.GetProperty("overview_polyline").GetProperty("points").GetString()!);
        Assert.Equal(3, pts.Count);
        AssertAt(n["a"], pts[0]);
        AssertAt(n["b"], pts[1]);
        AssertAt(n["c"], pts[2]);
        Assert.Equal(2, json.GetProperty("geocoded_waypoints").GetArrayLength());
    }

    [Fact]
    public async Task Ends_off_the_network_are_joined_by_straight_segments()
    {
        // The origin lies 0.0005 degrees, about 55 m, south of a-b, and the destination 0.0003
        // degrees, about 30 m, east of b-c. Each is first projected onto its way, so the line runs
        // origin, foot, b, foot, destination.
        double[] origin = [24.4995, 121.5020], destination = [24.5030, 121.5053];
        var (_, json) = await Get(Q(origin, destination));
        var pts = Polyline.Decode(json.GetProperty("routes")[0].GetProperty("overview_polyline").GetProperty("points").GetString()!);
        AssertAt(origin, pts[0]);
        AssertAt([24.5, 121.502], pts[1]);          // foot of the perpendicular on a-b
        AssertAt(NetworkFixture.Nodes["b"], pts[2]);
        AssertAt([24.503, 121.505], pts[3]);        // on b-c
        AssertAt(destination, pts[^1]);
    }

    [Fact]
    public async Task Driving_keeps_to_roads_and_walking_may_use_paths()
    {
        var n = NetworkFixture.Nodes;
        // Walking combines the road d-b with the path b-c, which gives the three points d, b and
        // c. The driving request below stays on d-b, and its summary is the name of that road.
        var (_, walk) = await Get(Q(n["d"], n["c"]));
        Assert.Equal(3, Polyline.Decode(walk.GetProperty("routes")[0].GetProperty("overview_polyline").GetProperty("points").GetString()!).Count);
        var (_, drive) = await Get(Q(n["d"], n["b"], "driving"));
        Assert.Equal("大路", drive.GetProperty("routes")[0].GetProperty("summary").GetString());
    }

    /// <summary>
    /// Three kinds of failure are told apart: a missing origin or an unknown mode or avoid value is
    /// INVALID_REQUEST, a destination that is neither coordinates nor a known name is NOT_FOUND,
    /// and readable ends without a way between them are ZERO_RESULTS. In the second row both ends
    /// lie on e-f, so even a trip within the island gets no route.
    /// </summary>
    [Theory]
    [InlineData("origin=24.5,121.5&destination=24.6005,121.6&mode=walking", "ZERO_RESULTS")]
    [InlineData("origin=24.6005,121.6&destination=24.6,121.6&mode=walking", "ZERO_RESULTS")]      // on the island only
    [InlineData("origin=24.5,121.5&destination=24.53,121.5&mode=walking", "ZERO_RESULTS")]        // 3 km off
    [InlineData("origin=24.5,121.5&destination=48.8566,2.3522&mode=walking", "ZERO_RESULTS")]     // Paris
    [InlineData("origin=40.7128,-74.006&destination=51.5074,-0.1278&mode=driving", "ZERO_RESULTS")]
    [InlineData("destination=24.6,121.6&mode=walking", "INVALID_REQUEST")]
    [InlineData("origin=24.5,121.5&destination=north&mode=walking", "NOT_FOUND")]
    [InlineData("origin=24.5,121.5&destination=24.5,121.505&mode=flying", "INVALID_REQUEST")]
    [InlineData("origin=24.5,121.5&destination=24.5,121.505&avoid=rivers", "INVALID_REQUEST")]
    public async Task Failures_carry_the_google_status(string query, string status)
    {
        var (body, json) = await Get(query);
        Assert.Equal(status, json.GetProperty("status").GetString());
        Assert.Empty(json.GetProperty("routes").EnumerateArray());
        Assert.DoesNotContain("ferry", body, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task Place_names_of_the_ground_are_accepted_as_addresses()
    {
        // The name must be escaped because it is not ASCII. The route is expected to end at the
        // label's own coordinates, not at the nearest point of b-c.
        var (_, json) = await Get($"origin=24.5,121.5&destination={Uri.EscapeDataString("橋頭")}&mode=walking");
        Assert.Equal("OK", json.GetProperty("status").GetString());
        var pts = Polyline.Decode(json.GetProperty("routes")[0].GetProperty("overview_polyline").GetProperty("points").GetString()!);
        AssertAt(NetworkFixture.Landmark, pts[^1]);
        // a chest's name is known too; this test ground lies far from the chests, so there is no way there
        var chest = Content.GameContent.Load(null).Chests[0];
        (_, json) = await Get($"origin=24.5,121.5&destination={Uri.EscapeDataString(chest.PlaceName)}&mode=walking");
        Assert.Equal("ZERO_RESULTS", json.GetProperty("status").GetString());
    }

    [Theory]
    [InlineData("i", "a")]      // starts at c under another id: joined there
    [InlineData("h", "a")]      // ends on c2-i: joined there
    public async Task Ways_meet_where_the_map_joins_them(string from, string to)
    {
        var n = NetworkFixture.Nodes;
        var (_, json) = await Get(Q(n[from], n[to]));
        Assert.Equal("OK", json.GetProperty("status").GetString());
        var metres = json.GetProperty("routes")[0].GetProperty("legs")[0].GetProperty("distance").GetProperty("value").GetInt64();
        // The lower bound is the straight line, which no route can undercut. Along the ways, i to
        // a is about 2.5 + 0.6 + 0.5 = 3.6 km and h to a about 2.2 + 1.5 + 1.1 = 4.8 km, so 6000
        // leaves room for both and still rules out a long detour.
        Assert.InRange(metres, (long)Directions.WalkNetwork.Metres(new(n[from][0], n[from][1]), new(n[to][0], n[to][1])), 6000);
    }

    /// <summary>
    /// The third point is as far from the network as the Paris row that yields ZERO_RESULTS above,
    /// yet OK is expected here: equal ends need no network at all.
    /// </summary>
    [Theory]
    [InlineData(24.5, 121.5)]            // on the network
    [InlineData(24.4995, 121.5020)]      // off it
    [InlineData(48.8566, 2.3522)]        // far from it
    public async Task The_same_point_twice_is_a_route_of_no_length(double lat, double lon)
    {
        var (_, json) = await Get(Q([lat, lon], [lat, lon]));
        Assert.Equal("OK", json.GetProperty("status").GetString());
        var leg = json.GetProperty("routes")[0].GetProperty("legs")[0];
        Assert.Equal(0, leg.GetProperty("distance").GetProperty("value").GetInt64());
        Assert.Equal(0, leg.GetProperty("duration").GetProperty("value").GetInt64());
        Assert.All(Polyline.Decode(json.GetProperty("routes")[0].GetProperty("overview_polyline").GetProperty("points").GetString()!),
            p => AssertAt([lat, lon], p));
    }

    [Fact]
    public void Polyline_matches_the_published_example_and_round_trips()
    {
        (double, double)[] pts = [(38.5, -120.2), (40.7, -120.95), (43.252, -126.453)];
        var text = Polyline.Encode(pts);
        Assert.Equal("_p~iF~ps|U_ulLnnqC_mqNvxq`@", text);
        Assert.Equal(pts, Polyline.Decode(text));
        // Without its last character the third longitude is unfinished. The decoder must drop that
        // whole pair and return the two complete ones, without throwing.
        Assert.Equal(2, Polyline.Decode(text[..^1]).Count);
    }

    /// <summary>
    /// Degrees are multiplied by 100000, rounded, and doubled, with negatives mapped to odd
    /// numbers; 63 is then added to get the character. So 0.5 becomes 1, then 2, then 'A' (65), and
    /// -0.5 becomes -1, then 1, then '@' (64). Rounding halves to even would turn both into 0 and
    /// give "??".
    /// </summary>
    [Theory]
    [InlineData(0.000005, -0.000005, "A@")]       // 1, -1
    [InlineData(0.000025, -0.000025, "ED")]       // 3, -3
    [InlineData(0.000015, 0.000004, "C?")]        // 2, 0
    public void Polyline_rounds_halves_away_from_zero(double lat, double lon, string expected) =>
        Assert.Equal(expected, Polyline.Encode([(lat, lon)]));
}

public sealed class GroundNetworkTests
{
    /// <summary>
    /// Loaded once and shared by both modes, which only read it.
    /// </summary>
    static readonly Content.GameContent Ground = Content.GameContent.Load(null);

    /// <summary>
    /// The predicate decides which kinds of way enter the network. Walking takes all of them; any
    /// other mode string gets the driving set.
    /// </summary>
    static WalkNetwork Network(string mode) => mode == "walking"
        ? new WalkNetwork(Ground.Map, _ => true)
        : new WalkNetwork(Ground.Map, k => k is Maps.WayKind.Primary or Maps.WayKind.Road or Maps.WayKind.Service);

    [Theory]
    [InlineData("walking")]
    [InlineData("driving")]
    public void Each_network_of_the_ground_is_one_piece_and_reaches_every_chest_from_the_centre(string mode)
    {
        var net = Network(mode);
        Assert.Equal(1, net.Pieces);
        var centre = new GeoPoint(Ground.Rules.Center.Latitude, Ground.Rules.Center.Longitude);
        // Find returns null where no way exists. Collecting number and name first makes a failing
        // assertion list the chests concerned, not just their count.
        var unreachable = Ground.Chests.Where(c => net.Find(centre, new GeoPoint(c.Latitude, c.Longitude)) is null)
            .Select(c => $"{c.SerialNumber} {c.PlaceName}").ToList();
        Assert.Empty(unreachable);
    }
}
