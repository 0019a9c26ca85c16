using System.Text.Json;
using Orvane.Backend.Directions;

namespace Orvane.Backend.Tests;

public sealed class NetworkFixture : IAsyncLifetime
{
    readonly string _folder = Directory.CreateTempSubdirectory("orvane-content-").FullName;
    public BackendFixture Backend { get; private set; } = null!;

    // a walkable L from a to c, a road b-d crossing it, and an island e-f joined to nothing
    public static readonly Dictionary<string, double[]> Nodes = new()
    {
        ["a"] = [24.500, 121.500], ["b"] = [24.500, 121.505], ["c"] = [24.505, 121.505],
        ["d"] = [24.495, 121.505], ["e"] = [24.600, 121.600], ["f"] = [24.601, 121.600],
    };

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
            },
            Areas = Array.Empty<object>(), Labels = Array.Empty<object>(),
        };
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
    async Task<(string Body, JsonElement Json)> Get(string query)
    {
        var body = await fixture.Backend.Http.GetStringAsync(DirectionsEndpoint.Path + "?" + query);
        return (body, JsonDocument.Parse(body).RootElement.Clone());
    }

    static string Q(double[] o, double[] d, string mode = "walking") =>
        $"avoid=ferries&destination={d[0]},{d[1]}&mode={mode}&origin={o[0]},{o[1]}&key=any";

    static void AssertAt(double[] expected, (double Lat, double Lon) actual)
    {
        Assert.Equal(expected[0], actual.Lat, 5);
        Assert.Equal(expected[1], actual.Lon, 5);
    }

    [Fact]
    public async Task Route_between_network_points_follows_the_ways()
    {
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
        var (_, walk) = await Get(Q(n["d"], n["c"]));
        Assert.Equal(3, Polyline.Decode(walk.GetProperty("routes")[0].GetProperty("overview_polyline").GetProperty("points").GetString()!).Count);
        var (_, drive) = await Get(Q(n["d"], n["b"], "driving"));
        Assert.Equal("大路", drive.GetProperty("routes")[0].GetProperty("summary").GetString());
    }

    [Theory]
    [InlineData("origin=24.5,121.5&destination=24.6005,121.6&mode=walking", "ZERO_RESULTS")]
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
        var chest = Content.GameContent.Load(null).Chests[0];
        var (_, json) = await Get($"origin=24.6,121.6&destination={Uri.EscapeDataString(chest.PlaceName)}&mode=walking");  // nearest ways: the island
        Assert.Equal("OK", json.GetProperty("status").GetString());
        var pts = Polyline.Decode(json.GetProperty("routes")[0].GetProperty("overview_polyline").GetProperty("points").GetString()!);
        AssertAt([chest.Latitude, chest.Longitude], pts[^1]);
    }

    [Fact]
    public void Polyline_matches_the_published_example_and_round_trips()
    {
        (double, double)[] pts = [(38.5, -120.2), (40.7, -120.95), (43.252, -126.453)];
        var text = Polyline.Encode(pts);
        Assert.Equal("_p~iF~ps|U_ulLnnqC_mqNvxq`@", text);
        Assert.Equal(pts, Polyline.Decode(text));
        Assert.Equal(2, Polyline.Decode(text[..^1]).Count);
    }

    [Theory]
    [InlineData(0.000005, -0.000005, "A@")]       // 1, -1
    [InlineData(0.000025, -0.000025, "ED")]       // 3, -3
    [InlineData(0.000015, 0.000004, "C?")]        // 2, 0
    public void Polyline_rounds_halves_away_from_zero(double lat, double lon, string expected) =>
        Assert.Equal(expected, Polyline.Encode([(lat, lon)]));
}
