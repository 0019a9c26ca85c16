/*
 * Tests the street map that keeps one image for each zoom from 12 to 18: request addresses,
 * fetching, caching, publishing, retries and projection. NewMap builds a map that talks to
 * FakeMapService, and Refresh starts the fetches. The arrays maps and coroutineRuningKeys are
 * indexed by zoom minus 12, so index 4 is zoom 16. Published textures collect in _events, where
 * null means that the current level has no image yet. Tests hold, release or fail a zoom in the
 * service to fix the order of events. The static pixel methods depend on the live map's centre and
 * zoom, so a map must exist first.
 */
using System.Numerics;
using Orvane.Tests.Support;
using Velto;
using Velto.UI;

namespace Orvane.Tests.Map;

/// <summary>
/// A new instance serves each test case, so requests, events and engine state do not carry over.
/// </summary>
public class GoogleMapTests : IDisposable
{
    const string Key = "SECRET-KEY-123";
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    readonly FakeMapService _service = new();
    readonly List<Texture?> _events = new();

    public GoogleMapTests() => _runner = new HeadlessRunner(_engine);

    /// <summary>
    /// configure runs after the defaults and before activation, so it can override any of them in
    /// time. The listener is added after activation, so only later updates reach _events.
    /// </summary>
    GoogleMap NewMap(Action<GoogleMap>? configure = null)
    {
        var go = new GameObject("GoogleMap");
        go.SetActive(false);
        var map = go.AddComponent<GoogleMap>();
        map.apiKey = Key;
        map.loadOnStart = false;
        map.autoLocateCenter = false;
        map.serviceUrl = _service.BaseUrl;
        map.centerLocation = new GoogleMapLocation(24.662, 121.735);
        map.pathRenderer = new GameObject("Path", typeof(RectTransform)).AddComponent<Polyline>();
        configure?.Invoke(map);
        go.SetActive(true);
        map.onMapUpdate.AddListener(_events.Add);
        return map;
    }

    bool RunUntil(Func<bool> condition) => _runner.RunUntil(condition, 100_000, TimeSpan.FromSeconds(20));

    /// <summary>Refreshes and waits until every level has arrived.</summary>
    GoogleMap Loaded(GoogleMap map)
    {
        map.Refresh();
        // A flag is true while its level is being fetched and is cleared on failure as well, so
        // the returned map may still have a null in maps.
        Assert.True(RunUntil(() => map.coroutineRuningKeys.All(k => !k)));
        return map;
    }

    /// <summary>
    /// Auto-location leaves out both centre and zoom. Otherwise an address wins over the
    /// coordinates, and a percent-encoded one comes out decoded with its plus sign as a space. The
    /// doubled flag turns into scale 2 or 1 and does not change size.
    /// </summary>
    public static IEnumerable<object[]> Addresses =>
    [
        [true, "", 640, true, GoogleMap.MapType.RoadMap, "?&size=640x640&scale=2&maptype=roadmap&sensor=true&key=" + Key],
        [false, "", 640, true, GoogleMap.MapType.RoadMap, "?center=24.662,121.735&zoom=15&size=640x640&scale=2&maptype=roadmap&sensor=true&key=" + Key],
        [false, "%E9%9C%A7%E6%BA%AA+%E6%9D%91", 320, false, GoogleMap.MapType.Hybrid, "?center=霧溪 村&zoom=15&size=320x320&scale=1&maptype=hybrid&sensor=true&key=" + Key],
        [false, "Taipei 101", 100, true, GoogleMap.MapType.Satellite, "?center=Taipei 101&zoom=15&size=100x100&scale=2&maptype=satellite&sensor=true&key=" + Key],
    ];

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Request_address_names_centre_zoom_size_scale_and_type(bool autoLocate, string address, int size, bool doubled, GoogleMap.MapType type, string query)
    {
        var map = NewMap(m =>
        {
            m.autoLocateCenter = autoLocate;
            m.centerLocation.address = address;
            m.size = size;
            m.doubleResolution = doubled;
            m.mapType = type;
        });
        // The zoom comes from the argument, so an address can be built for a level that is not
        // current.
        Assert.Equal(_service.BaseUrl + "/maps/api/staticmap" + query, map.GetMapURL(15));
    }

    [Fact]
    public void A_malformed_address_is_reported_without_the_key()
    {
        var map = NewMap(m => m.serviceUrl = "http://[not a host");
        map.Refresh();
        // The fetches must end even though no request can be made; a flag left set would make this
        // wait time out.
        Assert.True(RunUntil(() => map.coroutineRuningKeys.All(k => !k)));
        Assert.Contains(_engine.Log.Memory.Entries, e => e.Message.StartsWith("Texture Load Error!!", StringComparison.Ordinal));
        Assert.DoesNotContain(_engine.Log.Memory.Entries, e => e.Message.Contains(Key));
    }

    [Fact]
    public void Service_url_may_carry_a_path_prefix()
    {
        // The prefix ends in a slash, while the service's own BaseUrl is used without one; the
        // joined address must have a single slash in both cases.
        var map = NewMap(m => m.serviceUrl = "https://proxy.example/google/");
        Assert.StartsWith("https://proxy.example/google/maps/api/staticmap?center=", map.GetMapURL(12));
    }

    [Theory]
    [InlineData(16.7f, 16)]
    [InlineData(12.999f, 12)]
    [InlineData(25f, 25)] // not clamped: the slider's range keeps it inside
    [InlineData(-3.5f, -3)]
    public void Zoom_is_truncated_toward_zero(float value, int stored)
    {
        var map = NewMap();
        // Truncation drops the fraction: -3.5 becomes -3, where rounding down would give -4, and
        // 12.999 stays 12 where rounding would give 13.
        map.Zoom = value;
        Assert.Equal(stored, map.zoom);
        Assert.Equal(stored, map.Zoom);
    }

    [Fact]
    public void Refresh_fetches_all_seven_levels_and_publishes_only_the_current_one()
    {
        var map = Loaded(NewMap());
        // The zooms are sorted because the order in which the requests arrive does not matter
        // here.
        Assert.Equal([12, 13, 14, 15, 16, 17, 18], _service.MapZooms.Order());
        Assert.All(map.maps, t => Assert.NotNull(t));
        Assert.Equal("Map_4", map.maps[4]!.Name);
        // Until the first image, each frame says the current level is still loading.
        var published = Assert.Single(_events, e => e != null);
        // The image comes last, so no loading event may follow it.
        Assert.Same(published, _events[^1]);
        Assert.Equal(16, FakeMapService.ZoomOf(published));
        Assert.Same(published, map.currentTexture);
        int count = _events.Count;
        _runner.RunFrames(5);
        Assert.Equal(count, _events.Count); // nothing changed, nothing fired
        // The key's value appears in no log line; the addresses themselves are logged.
        Assert.Contains(_engine.Log.Memory.Entries, e => e.Message.Contains("/maps/api/staticmap?center=24.662,121.735&zoom=16"));
        Assert.DoesNotContain(_engine.Log.Memory.Entries, e => e.Message.Contains(Key));
        Assert.True(_engine.Log.Memory.Contains("Zoom 16 16"));
    }

    [Fact]
    public void A_cached_level_is_published_the_next_frame_with_the_overlay_recomputed()
    {
        var map = Loaded(NewMap());
        // Adding to the list draws nothing by itself; the overlay follows when the zoom changes
        // below.
        map.mapDirections.pointList.Add(new DoubleVector2(24.663, 121.735));
        _events.Clear();
        int requests = _service.Requests.Length;
        map.Zoom = 14;
        _runner.RunFrames(1);
        Assert.Equal(14, FakeMapService.ZoomOf(Assert.Single(_events)));
        // An unchanged count shows that the image came from maps and not from the service.
        Assert.Equal(requests, _service.Requests.Length);
        var point = Assert.Single(map.pathRenderer!.Points);
        // The expected offset is computed after the change to zoom 14, so an overlay still scaled
        // for 16 would not match.
        Assert.Equal(GoogleMap.GetPixelPoint(new DoubleVector2(24.663, 121.735)), point);
        Assert.True(point.Y > 0);
    }

    [Fact]
    public void A_new_centre_at_the_same_zoom_redraws_the_overlay_with_its_image()
    {
        var map = Loaded(NewMap());
        var point = new DoubleVector2(24.663, 121.736);
        map.mapDirections.pointList.Add(point);
        // Draws the point at its offset from the old centre first, so that a zero offset later can
        // only come from a redraw.
        map.UpdatePathRenderer();
        // centred on the route, as a chest tap does; the zoom stays, so only the new image can move the line
        map.centerLocation.Set(point);
        _events.Clear();
        map.Refresh();
        Assert.True(RunUntil(() => _events.Any(e => e != null)));
        // The point has become the centre itself, hence offset zero.
        Assert.Equal(Vector2.Zero, Assert.Single(map.pathRenderer!.Points));
    }

    [Fact]
    public void A_loading_level_is_published_without_an_image_every_frame_until_it_arrives()
    {
        // Held back so that level 13 is still on its way when it becomes current, while level 16
        // can arrive.
        _service.Hold(13);
        var map = NewMap();
        map.Refresh();
        Assert.True(RunUntil(() => map.maps[4] != null));
        _events.Clear();
        map.Zoom = 13;
        _runner.RunFrames(4);
        // Four frames give exactly four events: one in each frame, none skipped or doubled.
        Assert.Equal(4, _events.Count);
        Assert.All(_events, e => Assert.Null(e));
        Assert.Null(map.currentTexture);
        Assert.Equal(Vector2.Zero, Assert.Single(map.pathRenderer!.Points)); // empty route: one point at the centre
        _service.Release(13);
        Assert.True(RunUntil(() => _events.Count > 0 && _events[^1] != null));
        Assert.Equal(13, FakeMapService.ZoomOf(_events[^1]));
        int count = _events.Count;
        // Once the image has been published the per-frame events must stop.
        _runner.RunFrames(3);
        Assert.Equal(count, _events.Count);
    }

    [Fact]
    public void After_refresh_the_previous_image_stays_until_the_current_level_arrives()
    {
        var map = Loaded(NewMap());
        var previous = map.currentTexture;
        _events.Clear();
        _service.Hold(16);
        map.Refresh();
        // Six of seven images means that Refresh has emptied the slot of the held level, although
        // currentTexture still shows the old image.
        Assert.True(RunUntil(() => map.maps.Count(t => t != null) == 6));
        _runner.RunFrames(3);
        Assert.Empty(_events); // the other levels arrived and fired nothing
        Assert.Same(previous, map.currentTexture);
        _service.Release(16);
        Assert.True(RunUntil(() => _events.Count == 1));
        // The zoom and centre are unchanged, so only a different object proves that the new image
        // replaced the old one.
        Assert.NotSame(previous, map.currentTexture);
        Assert.Equal(16, FakeMapService.ZoomOf(map.currentTexture));
    }

    [Fact]
    public void A_failed_level_is_fetched_again_once_it_is_current()
    {
        // One failure only, so the second request for this level succeeds.
        _service.Fail(17);
        var map = Loaded(NewMap());
        Assert.Null(map.maps[5]);
        Assert.True(_engine.Log.Memory.Contains("Texture Load Error!!"));
        // Frames pass with zoom 16 current, which gives an unwanted retry of level 17 the chance
        // to appear.
        _runner.RunFrames(3);
        Assert.Single(_service.MapZooms, z => z == 17); // not while another level is current
        map.Zoom = 17;
        Assert.True(RunUntil(() => map.maps[5] != null));
        // Two requests in all: the failed one and the one made when the level became current.
        Assert.Equal(2, _service.MapZooms.Count(z => z == 17));
        _runner.RunFrames(1);
        Assert.Equal(17, FakeMapService.ZoomOf(_events[^1]));
    }

    [Fact]
    public void A_level_that_keeps_failing_is_fetched_again_after_growing_pauses_not_every_frame()
    {
        // Far more failures than the four attempts watched here, so the level cannot recover
        // during the test.
        _service.Fail(16, 1000);
        var clock = (ManualClock)_engine.Time.Clock;
        var map = NewMap();
        map.Refresh();
        var sentAt = new List<double>();
        int seen = 0;
        Assert.True(RunUntil(() =>
        {
            // no time passes while a request is on its way: a gap is then the pause itself
            RequestTime.Step(_engine, clock, 1.0 / 120);
            int now = _service.MapZooms.Count(z => z == 16);
            // The attempt is stamped at the poll that first sees the higher count; the loop ends
            // with the fourth, which leaves three gaps to check.
            if (now > seen) { seen = now; sentAt.Add(_engine.Time.RealtimeAsDouble); }
            return seen == 4;
        }));
        // Pauses of 1, 2 and 4 s after the failures (and the frame or two that sends the next attempt).
        Assert.InRange(sentAt[1] - sentAt[0], 1.0 - 1e-9, 1.5); // the sum of frame steps may fall a hair short
        Assert.InRange(sentAt[2] - sentAt[1], 2.0 - 1e-9, 2.5);
        Assert.InRange(sentAt[3] - sentAt[2], 4.0 - 1e-9, 4.5);
        Assert.Null(map.maps[4]);
        Assert.All(_events, e => Assert.Null(e)); // loading, each frame, meanwhile
    }

    [Fact]
    public void A_failed_current_level_is_retried_after_the_zoom_moved_away_and_back()
    {
        // The current level's completion clears its own flag, not that of whichever level is current when it ends.
        _service.Hold(16);
        // Held as well as failing: the request stays open until it is released and only then
        // fails, after the zoom has moved on.
        _service.Fail(16);
        _service.Hold(14);
        var map = NewMap();
        map.Refresh();
        map.Zoom = 14;
        _runner.RunFrames(1);
        _service.Release(16);
        // Level 16 ends while 14 is current. If its completion cleared the flag of the current
        // level, index 4 would stay set and this wait would fail.
        Assert.True(RunUntil(() => !map.coroutineRuningKeys[4]));
        Assert.True(map.coroutineRuningKeys[2]); // 14 still in flight
        _service.Release(14);
        Assert.True(RunUntil(() => map.maps[2] != null));
        map.Zoom = 16;
        // Returning to zoom 16 is enough to start a new fetch, because its slot is still empty.
        Assert.True(RunUntil(() => map.maps[4] != null));
        Assert.Equal(2, _service.MapZooms.Count(z => z == 16));
        // Level 14 was in flight when it became current and must not be requested a second time.
        Assert.Single(_service.MapZooms, z => z == 14);
    }

    [Fact]
    public void A_map_disabled_during_its_fetches_fetches_the_current_level_again()
    {
        _service.Hold(16);
        var map = NewMap();
        map.Refresh();
        Assert.True(RunUntil(() => map.maps.Count(t => t != null) == 6));
        map.Enabled = false; // stops the routine waiting for level 16
        // The answer goes out while no routine waits for it, so the image is lost and slot 4 stays
        // empty.
        _service.Release(16);
        _runner.RunFrames(3);
        map.Enabled = true;
        Assert.True(RunUntil(() => map.maps[4] != null));
        // The second request shows that the interrupted fetch does not count as still running once
        // the map is enabled again.
        Assert.Equal(2, _service.MapZooms.Count(z => z == 16));
        _runner.RunFrames(1);
        Assert.Equal(16, FakeMapService.ZoomOf(map.currentTexture));
    }

    [Fact]
    public void Images_of_a_superseded_refresh_are_neither_cached_nor_published()
    {
        _service.Hold(16);
        var map = NewMap();
        map.Refresh();
        // Lets the first refresh get under way before the centre changes, with its level 16 held
        // open.
        _runner.RunFrames(2);
        map.centerLocation = new GoogleMapLocation(24.70, 121.80);
        map.Refresh();
        _service.Release(16);
        // Two refreshes of seven levels make 14 requests; waiting for them all gives late images
        // of the first refresh their chance to do harm.
        Assert.True(RunUntil(() => map.coroutineRuningKeys.All(k => !k) && _service.MapZooms.Length == 14));
        _runner.RunFrames(2);
        var published = Assert.Single(_events, e => e != null);
        // The fake image carries its latitude in hundredths, modulo 256: 24.70 gives 2470 - 9·256
        // = 166. An image of the first centre would give another number.
        Assert.Equal(2470 % 256, FakeMapService.CentreOf(published));
        Assert.All(map.maps, t => Assert.Equal(2470 % 256, FakeMapService.CentreOf(t)));
    }

    [Fact]
    public void Projection_of_the_tile_scheme()
    {
        // The world square is 256 units wide, so latitude 0, longitude 0 lies in its middle.
        Assert.Equal(new DoubleVector2(128, 128), GoogleMap.Project(new DoubleVector2(0, 0)));
        // The input holds latitude in x and longitude in y, but the projected x comes from
        // longitude: 180° is the right edge.
        Assert.Equal(256, GoogleMap.Project(new DoubleVector2(10, 180)).x);
        // Beyond the clamp every latitude projects alike.
        Assert.Equal(GoogleMap.Project(new DoubleVector2(90, 0)), GoogleMap.Project(new DoubleVector2(89.5, 0)));
        Assert.True(GoogleMap.Project(new DoubleVector2(60, 0)).y < 128); // north is up: world y shrinks
    }

    [Fact]
    public void Pixel_points_are_offsets_from_the_centre_north_up_and_east_right()
    {
        var map = NewMap();
        // No map is passed: the method takes centre and zoom from the live map made above.
        Assert.Equal(Vector2.Zero, GoogleMap.GetPixelPoint(new DoubleVector2(24.662, 121.735)));
        var north = GoogleMap.GetPixelPoint(new DoubleVector2(24.663, 121.735));
        var east = GoogleMap.GetPixelPoint(new DoubleVector2(24.662, 121.736));
        Assert.True(north.Y > 0);
        // Exactly zero, since a point on the centre's own meridian has no sideways offset.
        Assert.Equal(0, north.X);
        Assert.True(east.X > 0);
        // 0.001° of longitude at zoom 16: 0.001/360·256·65536·1.4141414·1.5 image units (by hand: 98.857).
        Assert.Equal(98.857, east.X, 0.01);
        map.Zoom = 17; // twice the zoom, twice the offset
        // One zoom step doubles the scale, so 98.857 becomes about 197.714. The right-hand call
        // must come after the zoom change.
        Assert.Equal(2 * east.X, GoogleMap.GetPixelPoint(new DoubleVector2(24.662, 121.736)).X, 0.001);
        // The list version keeps order and count, with results equal to those of single calls at
        // the same zoom.
        var points = GoogleMap.GetPixelPoints([new(24.663, 121.735), new(24.662, 121.736)]);
        Assert.Equal([GoogleMap.GetPixelPoint(new(24.663, 121.735)), GoogleMap.GetPixelPoint(new(24.662, 121.736))], points);
    }

    [Theory]
    [InlineData(24.663, 121.735, 16)]
    [InlineData(24.60, 121.80, 12)]
    [InlineData(24.6621, 121.7349, 18)]
    public void An_image_offset_leads_back_to_its_point(double lat, double lon, int zoom)
    {
        var map = NewMap();
        // Set before both conversions, because an offset has meaning only at the zoom it was made
        // for.
        map.Zoom = zoom;
        var offset = GoogleMap.GetPixelPoint(new DoubleVector2(lat, lon));
        var back = MapPoint.FromPixelPoint(map, offset);
        // 32-bit image units: a fraction of a metre.
        Assert.Equal(lat, back.x, 1e-5);
        // The way back swaps the axes again: latitude returns in x and longitude in y.
        Assert.Equal(lon, back.y, 1e-5);
    }

    [Fact]
    public void The_map_is_the_scene_street_map_while_it_lives()
    {
        var map = NewMap();
        Assert.Same(map, GoogleMap.data);
        Assert.Same(map, StaticMaps.Current);
        VeltoObject.Destroy(map.GameObject);
        // The statics are read after a frame, once the destruction has taken effect.
        _runner.RunFrames(1);
        Assert.Null(GoogleMap.data);
        Assert.Null(StaticMaps.Current);
    }

    [Fact]
    public void Nothing_happens_before_the_first_refresh()
    {
        var map = NewMap();
        // With loadOnStart off, changing the zoom alone must neither request nor publish anything;
        // that begins with Refresh.
        map.Zoom = 13;
        _runner.RunFrames(3);
        Assert.Empty(_events);
        Assert.Empty(_service.Requests);
        Assert.False(map.isStart);
    }

    public void Dispose()
    {
        _service.Dispose();
        _engine.Dispose();
    }
}
