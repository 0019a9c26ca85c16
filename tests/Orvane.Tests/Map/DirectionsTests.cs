/*
 * Exercises walking-route requests of a GoogleMap against a FakeMapService, with a headless engine
 * advanced frame by frame. The constructor builds a configured map and copies each published route
 * into _routes. A request test sets _service.Directions, calls _map.Directions and runs frames
 * until a condition holds, then reads the route, the overlay and the log. Reply builds the JSON
 * body, and RunUntilWithTimeStoppedInFlight controls the clock for tests that measure retry
 * pauses. Decoding, the midpoint and the request address are checked directly, without a request.
 */
using System.Numerics;
using Orvane.Tests.Support;
using Velto;
using Velto.UI;

namespace Orvane.Tests.Map;

/// <summary>
/// xUnit builds a new instance for each test case, so the engine, the service and _routes start
/// fresh and Dispose runs after the case.
/// </summary>
public class DirectionsTests : IDisposable
{
    const string Key = "DIR-KEY-9";
    // Google's documented example: (38.5, -120.2), (40.7, -120.95), (43.252, -126.453).
    const string GoogleExample = "_p~iF~ps|U_ulLnnqC_mqNvxq`@";

    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    readonly FakeMapService _service = new();
    readonly GoogleMap _map;
    readonly List<List<DoubleVector2>> _routes = new();

    public DirectionsTests()
    {
        _runner = new HeadlessRunner(_engine);
        var go = new GameObject("GoogleMap");
        // The object stays inactive while the fields are set and is activated last, so activation
        // meets a complete configuration.
        go.SetActive(false);
        _map = go.AddComponent<GoogleMap>();
        _map.apiKey = Key;
        _map.loadOnStart = false;
        _map.autoLocateCenter = false;
        _map.serviceUrl = _service.BaseUrl;
        // The same place as the first point of GoogleExample, which lets a test expect that point
        // at pixel offset zero.
        _map.centerLocation = new GoogleMapLocation(38.5, -120.2);
        _map.mapDirections.mode = GoogleMapDirections.Mode.walking;
        _map.pathRenderer = new GameObject("Path", typeof(RectTransform)).AddComponent<Polyline>();
        go.SetActive(true);
        // The list is copied, so a later change to the map's own list cannot alter a recorded
        // route, and _routes.Count equals the number of notifications.
        _map.onDirectionsUpdate.AddListener(points => _routes.Add(new List<DoubleVector2>(points)));
    }

    /// <summary>
    /// Backslashes are doubled because the polyline goes into a JSON string. The nested
    /// geocoder_status is OK whatever status is, so code that merely searched the body for OK would
    /// accept ZERO_RESULTS. The extra text lands in the route's summary.
    /// </summary>
    static string Reply(string status, string points, string extra = "") =>
        $"{{\"geocoded_waypoints\":[{{\"geocoder_status\":\"OK\"}}],\"routes\":[{{\"summary\":\"Main{extra}\",\"overview_polyline\":{{\"points\":\"{points.Replace("\\", "\\\\")}\"}},\"legs\":[]}}],\"status\":\"{status}\"}}";

    bool RunUntil(Func<bool> condition) => _runner.RunUntil(condition, 200_000, TimeSpan.FromSeconds(30));

    /// <summary>Frames of <paramref name="step"/> seconds, none while a request is on its way: a gap between attempts is then the pause itself, however long the machine took to answer.</summary>
    bool RunUntilWithTimeStoppedInFlight(double step, Func<bool> condition)
    {
        // The cast needs an engine that runs on a ManualClock; with another clock type it throws
        // here.
        var clock = (ManualClock)_engine.Time.Clock;
        return RunUntil(() =>
        {
            RequestTime.Step(_engine, clock, step);
            return condition();
        });
    }

    /// <summary>
    /// Each row holds an encoded string and the expected numbers, flattened as latitude, longitude
    /// pairs: six numbers mean three points. The last row is a real point at 0, 0, which must not
    /// be mistaken for no point.
    /// </summary>
    public static IEnumerable<object[]> Polylines =>
    [
        [GoogleExample, new[] { 38.5, -120.2, 40.7, -120.95, 43.252, -126.453 }],
        ["_p~iF~ps|U_ulL", new[] { 38.5, -120.2 }], // a latitude without its longitude
        ["_p~iF~ps|U_ul", new[] { 38.5, -120.2 }], // ends inside a value
        ["_p~iF", Array.Empty<double>()],
        ["??", new[] { 0.0, 0.0 }],
    ];

    [Theory]
    [MemberData(nameof(Polylines))]
    public void Decodes_googles_polyline_keeping_complete_points_only(string encoded, double[] latLng)
    {
        var points = GoogleMapDirections.DecodePolylinePoints(encoded)!;
        Assert.Equal(latLng.Length / 2, points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            // Point i owns the numbers at 2i and 2i + 1, so i = 1 compares with 40.7 and -120.95.
            Assert.Equal(latLng[2 * i], points[i].latitude, 1e-9);
            Assert.Equal(latLng[2 * i + 1], points[i].longitude, 1e-9);
            Assert.Equal("", points[i].address);
        }
    }

    /// <summary>
    /// Null and empty input give null, whereas an unfinished string such as "_p~iF" gives an empty
    /// list, so a caller has to handle both.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_polyline_is_no_list(string? encoded)
    {
        Assert.Null(GoogleMapDirections.DecodePolylinePoints(encoded));
    }

    [Fact]
    public void Center_point_is_the_midpoint_without_address()
    {
        var d = new GoogleMapDirections
        {
            start_location = new GoogleMapLocation(10, 20, "A"),
            end_location = new GoogleMapLocation(20, 40, "B"),
        };
        // (10 + 20) / 2 = 15 and (20 + 40) / 2 = 30; neither A nor B is carried over.
        var c = d.CenterPoint;
        Assert.Equal((15.0, 30.0, ""), (c.latitude, c.longitude, c.address));
    }

    [Fact]
    public void Request_address_avoids_ferries_and_names_destination_mode_origin()
    {
        _map.mapDirections.start_location = new GoogleMapLocation(24.662, 121.735);
        _map.mapDirections.end_location = new GoogleMapLocation(24.6655, -0.5);
        // The whole string is compared, so parameter order and number format count: latitude
        // before longitude and a dot as decimal sign. The mode is the one set in the constructor.
        Assert.Equal(_service.BaseUrl + "/maps/api/directions/json?avoid=ferries&destination=24.6655,-0.5&mode=walking&origin=24.662,121.735&key=" + Key,
            _map.GetDirURL());
    }

    [Fact]
    public void An_ok_reply_fills_the_route_draws_it_and_tells_the_listeners_once()
    {
        _service.Directions = () => (200, Reply("OK", GoogleExample));
        _map.Directions(new DoubleVector2(38.5, -120.2), new DoubleVector2(43.252, -126.453));
        // The reply is handled while frames run, so pointList may be read only after the listener
        // has been called.
        Assert.True(RunUntil(() => _routes.Count == 1));
        Assert.Equal(3, _map.mapDirections.pointList.Count);
        Assert.Equal(new DoubleVector2(43.252, -126.453).x, _map.mapDirections.pointList[2].x, 1e-9);
        Assert.Equal(GoogleMap.GetPixelPoints(_map.mapDirections.pointList), _map.pathRenderer!.Points);
        Assert.Equal(Vector2.Zero, _map.pathRenderer.Points[0]); // the origin is the map centre here
        Assert.Equal((38.5, -120.2), (_map.mapDirections.start_location.latitude, _map.mapDirections.start_location.longitude));
        Assert.DoesNotContain(_engine.Log.Memory.Entries, e => e.Message.Contains(Key));
        Assert.Contains("mode=walking", _service.Requests.Single().Target);
        // Further frames would expose a route that is published again without a new request.
        _runner.RunFrames(5);
        Assert.Single(_routes);
    }

    /// <summary>
    /// The first row carries a usable polyline, so its status alone must cause the refusal.
    /// </summary>
    public static IEnumerable<object[]> Refusals =>
    [
        [Reply("ZERO_RESULTS", GoogleExample)],
        [Reply("OK", GoogleExample, " ferry crossing")], // usable route, but it mentions a ferry
        ["{\"status\":\"OK\",\"routes\":[]}"],
        ["this is not JSON"],
    ];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_reply_gives_an_empty_route_drawn_as_the_centre(string body)
    {
        _map.mapDirections.pointList.Add(new DoubleVector2(1, 2)); // an earlier route
        _service.Directions = () => (200, body);
        _map.Directions(new DoubleVector2(38.5, -120.2), new DoubleVector2(40.7, -120.95));
        Assert.True(RunUntil(() => _routes.Count == 1));
        // Listeners are told of a refusal too, with an empty list, so they can drop what they
        // showed before.
        Assert.Empty(_routes[0]);
        Assert.Empty(_map.mapDirections.pointList);
        Assert.Equal([Vector2.Zero], _map.pathRenderer!.Points);
        Assert.True(_engine.Log.Memory.Contains("No Path"));
    }

    [Fact]
    public void An_ok_reply_with_empty_points_adds_nothing()
    {
        // An empty polyline under status OK also ends in an empty route, but it does not count as
        // a refusal: the "No Path" line must be absent.
        _service.Directions = () => (200, Reply("OK", ""));
        _map.Directions(new DoubleVector2(38.5, -120.2), new DoubleVector2(40.7, -120.95));
        Assert.True(RunUntil(() => _routes.Count == 1));
        Assert.Empty(_routes[0]);
        Assert.False(_engine.Log.Memory.Contains("No Path"));
    }

    [Fact]
    public void A_failed_request_is_sent_again_after_growing_pauses()
    {
        int calls = 0;
        var sentAt = new List<double>();
        // The counter rises before the comparison, so attempts 1 to 3 get a 500 and attempt 4 gets
        // the route.
        _service.Directions = () => ++calls <= 3 ? (500, "busy") : (200, Reply("OK", GoogleExample));
        _map.mapDirections.pointList.Add(new DoubleVector2(1, 2));
        _map.Directions(new DoubleVector2(38.5, -120.2), new DoubleVector2(40.7, -120.95));
        int seen = 0;
        Assert.True(RunUntilWithTimeStoppedInFlight(1.0 / 120, () =>
        {
            // A rise in the request count marks a new attempt, stamped with the engine's real time
            // at the poll that noticed it.
            if (_service.DirectionRequests > seen) { seen = _service.DirectionRequests; sentAt.Add(_engine.Time.RealtimeAsDouble); }
            if (seen < 4) Assert.Empty(_routes); // nothing fires and the old route stays meanwhile
            if (seen < 4) Assert.Single(_map.mapDirections.pointList);
            return _routes.Count == 1;
        }));
        Assert.Equal(4, _service.DirectionRequests);
        // Three points and not four: the new route replaces the old point instead of being
        // appended to it.
        Assert.Equal(3, _routes[0].Count);
        Assert.Equal(3, _engine.Log.Memory.Entries.Count(e => e.Message == "Texture Load Error!!"));
        // Pauses of 1, 2 and 4 s between the attempts (and the frame or two that sends the next one).
        Assert.InRange(sentAt[1] - sentAt[0], 1.0 - 1e-9, 1.5); // the sum of frame steps may fall a hair short
        Assert.InRange(sentAt[2] - sentAt[1], 2.0 - 1e-9, 2.5);
        Assert.InRange(sentAt[3] - sentAt[2], 4.0 - 1e-9, 4.5);
    }

    [Fact]
    public void After_ten_failed_attempts_it_gives_up_and_says_so()
    {
        _service.Directions = () => (503, "down");
        int gaveUp = 0;
        _map.onDirectionsFailed.AddListener(() => gaveUp++);
        _map.Directions(new DoubleVector2(38.5, -120.2), new DoubleVector2(40.7, -120.95));
        var sentAt = new List<double>();
        // quarter-second frames: minutes of pauses in few frames
        Assert.True(RunUntilWithTimeStoppedInFlight(0.25, () =>
        {
            // sentAt.Count doubles as the number of attempts seen so far. The pauses add up to 151
            // s, roughly 600 frames of 0.25 s.
            if (_service.DirectionRequests > sentAt.Count) sentAt.Add(_engine.Time.RealtimeAsDouble);
            return _engine.Log.Memory.Contains("no reply after 10 attempts");
        }));
        Assert.Equal(10, _service.DirectionRequests);
        // Sixty seconds is twice the longest pause, so an eleventh attempt would show up in this
        // time.
        _runner.RunSeconds(60);
        Assert.Equal(10, _service.DirectionRequests);
        Assert.Empty(_routes);
        Assert.Equal(1, gaveUp); // told once, so a waiting caller can stop waiting
        // Pauses of 1, 2, 4, 8, 16 s, then 30 s four times: the pause stops growing at 30 s (doubling on
        // would give 64 s). Each gap is the pause and the quarter-second frames that send the next attempt.
        double[] pauses = [1, 2, 4, 8, 16, 30, 30, 30, 30];
        Assert.Equal(10, sentAt.Count);
        // Ten attempts leave nine gaps; i = 5 compares the gap between the sixth and seventh
        // attempts with 30 s.
        for (int i = 0; i < pauses.Length; i++)
            Assert.InRange(sentAt[i + 1] - sentAt[i], pauses[i], pauses[i] + 1);
    }

    public void Dispose()
    {
        _service.Dispose();
        _engine.Dispose();
    }
}
