/*
 * Checks the Web Mercator conversions between degrees, metres, pixels, tiles and quadtree keys,
 * together with the rectangle type that carries tile bounds. Tiles are numbered from the south
 * (TMS) except where a Google tile is asked for, and that flip is the easiest thing to break.
 * Argument order matters too: some methods take latitude then longitude, while vectors hold
 * longitude in x and latitude in y. The tests are pure calculations with no shared state.
 */
namespace Orvane.Tests.Map;

public class WebMercatorTests
{
    // Expected values from a second implementation written in Python from the same formulas
    // (math.log/tan/atan/exp in IEEE doubles); London's tile is the one every web map shows there.
    public static IEnumerable<object[]> Places =>
    [
        [24.6620, 121.7350, 16, 13551478.211719157, 2834285.6973330257, 54929, 37403, 28132, "1321231232210201", 121.73400878906249, 24.661994379101547, 0.0054931640625, 0.004992006114701297],
        [51.5007, -0.1246, 12, -13870.40855284189, 6710344.259782706, 2046, 2733, 1362, "031313131130", -0.1757812499999952, 51.45400691005982, 0.0878906249999976, 0.05473554874350839],
        [-33.8568, 151.2153, 18, 16833210.196152106, -4009589.934222665, 241183, 104843, 157300, "311230133002231311", 151.2144470214844, -33.85787194818867, 0.001373291015625, 0.0011404188999293297],
        [0.0001, -179.9999, 3, -20037497.210840166, 11.131949078903947, 0, 4, 3, "022", -180.0, 0.0, 45.0, 40.97989806962015],
        [-85.0, 10.0, 5, 1113194.9079327357, -19971868.880408563, 16, 0, 31, "32222", 0.0, -85.05112877980659, 11.249999999999993, 1.0718692809445258],
    ];

    [Theory]
    [MemberData(nameof(Places))]
    public void Projects_a_place_to_metres_tiles_and_keys(double lat, double lon, int zoom, double mx, double my,
        int tx, int ty, int googleY, string key, double bx, double by, double bw, double bh)
    {
        var m = WebMercator.LatLonToMeters(lat, lon);
        Assert.Equal(mx, m.x, 1e-6);
        Assert.Equal(my, m.y, 1e-6);
        var tile = WebMercator.MetersToTile(m, zoom);
        Assert.Equal((tx, ty), (tile.X, tile.Y));
        // Only the row changes, to 2^zoom − 1 − y: at zoom 3, row 4 from the south is row 3 from
        // the north.
        var google = WebMercator.ToGoogleTile(tile, zoom);
        Assert.Equal((tx, googleY), (google.X, google.Y));
        // The vector takes longitude first, the reverse of `LatLonToMeters` above.
        Assert.Equal(key, WebMercator.LatLonToQuadTree(new DoubleVector2(lon, lat), zoom));
        // Decoding a key gives the row counted from the south again, so it must match `ty` and not
        // `googleY`.
        var back = WebMercator.QuadTreeToTile(key, zoom);
        Assert.Equal((tx, ty), (back.X, back.Y));
        var bounds = WebMercator.QuadTreeToLatLon(key);
        Assert.Equal(bx, bounds.x, 1e-9);
        Assert.Equal(by, bounds.y, 1e-9);
        Assert.Equal(bw, bounds.width, 1e-9);
        Assert.Equal(bh, bounds.height, 1e-9);
        // The place lies inside its own tile.
        Assert.InRange(lon, bounds.xMin, bounds.xMax);
        Assert.InRange(lat, bounds.yMin, bounds.yMax);
    }

    [Fact]
    public void Constants_are_the_WGS84_sphere()
    {
        // The two constants depend on each other: zoom 0 is one 256-pixel tile spanning 2 ×
        // OriginShift metres. Resolution halves with each level, hence the division by 1024 (2^10)
        // at zoom 10.
        Assert.Equal(156543.03392804097, WebMercator.InitialResolution);
        Assert.Equal(20037508.342789244, WebMercator.OriginShift);
        Assert.Equal(WebMercator.InitialResolution / 1024, WebMercator.Resolution(10));
    }

    [Fact]
    public void Antimeridian_and_equator()
    {
        var m = WebMercator.LatLonToMeters(0, 180);
        Assert.Equal(WebMercator.OriginShift, m.x);
        // The logarithm and tangent in the projection need not give an exact zero at the equator,
        // so y gets a tolerance while x is compared exactly.
        Assert.Equal(0, m.y, 1e-8);
    }

    [Theory]
    [InlineData(24.662, 121.735)]
    [InlineData(-60, -45.5)]
    public void Metres_back_to_degrees_come_as_longitude_then_latitude(double lat, double lon)
    {
        var ll = WebMercator.MetersToLatLon(WebMercator.LatLonToMeters(lat, lon));
        Assert.Equal(lon, ll.x, 1e-9);
        Assert.Equal(lat, ll.y, 1e-9);
    }

    /// <summary>
    /// The results fit ceil(pixel / 256) − 1. Pixel 256 gives 0 and 256.5 gives 1, while pixel 0
    /// gives −1, a tile outside the map.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, -1)]
    [InlineData(256, 512, 0, 1)]
    [InlineData(256.5, 0.1, 1, 0)]
    [InlineData(-1, 1, -1, 0)]
    public void Pixels_on_a_tile_edge_belong_to_the_lower_tile(double px, double py, int x, int y)
    {
        var t = WebMercator.PixelsToTile(new DoubleVector2(px, py));
        Assert.Equal((x, y), (t.X, t.Y));
    }

    [Fact]
    public void The_origin_at_zoom_one_is_in_the_lower_left_tile()
    {
        // The world is 512 pixels wide at zoom 1, so the origin falls on pixel 256, the shared
        // edge, and goes to tile 0 on both axes.
        var t = WebMercator.MetersToTile(WebMercator.LatLonToMeters(0, 0), 1);
        Assert.Equal((0, 0), (t.X, t.Y));
    }

    [Fact]
    public void Raster_flips_rows_against_the_world_size()
    {
        // At zoom 2 the world is 256 × 4 = 1024 pixels high; only y is flipped.
        Assert.Equal(new DoubleVector2(10, 1024 - 30), WebMercator.PixelsToRaster(new DoubleVector2(10, 30), 2));
    }

    [Fact]
    public void Tile_bounds_at_zoom_zero_are_the_whole_world()
    {
        var b = WebMercator.TileBounds(new Tile(), 0);
        Assert.Equal(-WebMercator.OriginShift, b.xMin, 1e-6);
        Assert.Equal(WebMercator.OriginShift, b.yMax, 1e-6);
        var ll = WebMercator.TileLatLonBounds(new Tile(0, 0), 0);
        Assert.Equal(-180, ll.xMin, 1e-9);
        Assert.Equal(180, ll.xMax, 1e-9);
        Assert.Equal(85.0511287798066, ll.yMax, 1e-9);
    }

    /// <summary>
    /// The search looks for the first level whose resolution is strictly smaller than the size and
    /// steps back one. For 1.0 that is zoom 18 (about 0.597 m per pixel), so the answer is 17. With
    /// 1e9 zoom 0 is already finer, and the result stays 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(1.0, 17)]
    [InlineData(0.5, 18)]
    [InlineData(156543.03392804097, 0)]
    [InlineData(1e9, 0)]
    [InlineData(156543.03392804097 / 8, 3)] // equal to zoom 3's resolution: not larger, so zoom 3 itself
    public void Zoom_for_pixel_size_is_the_level_below_the_first_finer_one(double size, double zoom)
    {
        Assert.Equal(zoom, WebMercator.ZoomForPixelSize(size));
    }

    /// <summary>
    /// None of these sizes is larger than a resolution in the searched range: comparisons with NaN
    /// are false, resolutions are positive, and the last value equals zoom 29's own resolution.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(156543.03392804097 / (1 << 29))]
    public void Zoom_for_pixel_size_fails_beyond_zoom_29(double size)
    {
        Assert.Throws<InvalidOperationException>(() => WebMercator.ZoomForPixelSize(size));
    }

    /// <summary>
    /// The flip is its own inverse: at zoom 4, row 2 becomes 15 − 2 = 13, and 15 − 13 = 2 again.
    /// </summary>
    [Fact]
    public void Google_numbering_twice_is_the_starting_tile()
    {
        var t = WebMercator.ToGoogleTile(WebMercator.ToGoogleTile(new Tile(5, 2), 4), 4);
        Assert.Equal((5, 2), (t.X, t.Y));
        var tms = WebMercator.ToTmsTile(new Tile(5, 2), 4);
        Assert.Equal((5, 13), (tms.X, tms.Y));
    }

    [Fact]
    public void Quad_tree_keys()
    {
        // Row 5 is first flipped to 7 − 5 = 2. Each digit is then the column bit plus twice the
        // row bit, highest first: column 011 and row 010 give 0, 3, 1.
        Assert.Equal("031", WebMercator.QuadTree(3, 5, 3));
        var t = WebMercator.QuadTreeToTile("031", 3);
        Assert.Equal((3, 5), (t.X, t.Y));
        Assert.Equal("", WebMercator.QuadTree(7, 9, 0));
        // Only the first zoom characters count; a shorter key is an index error.
        var longer = WebMercator.QuadTreeToTile("0319", 3);
        Assert.Equal((3, 5), (longer.X, longer.Y));
        Assert.Throws<IndexOutOfRangeException>(() => WebMercator.QuadTreeToTile("03", 3));
    }

    [Fact]
    public void Quad_tree_list_covers_the_box_rows_first()
    {
        // Zoom 1: the four tiles of the world, bottom row (TMS y 0) first.
        var all = WebMercator.GetQuadTreeList(1, new DoubleVector2(-179, -80), new DoubleVector2(179, 80));
        Assert.Equal(["2", "3", "0", "1"], all);
        // Both corners are the same point, which is a valid box and yields the one tile containing
        // it.
        var one = WebMercator.GetQuadTreeList(16, new DoubleVector2(121.735, 24.662), new DoubleVector2(121.735, 24.662));
        Assert.Equal(["1321231232210201"], one);
    }

    /// <summary>
    /// One row inverts the longitudes and the other the latitudes; either alone gives null, not an
    /// empty list.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 9, 30)]
    [InlineData(10, 20, 11, 19)]
    public void Quad_tree_list_of_an_inverted_box_is_no_list(double minLon, double minLat, double maxLon, double maxLat)
    {
        Assert.Null(WebMercator.GetQuadTreeList(5, new DoubleVector2(minLon, minLat), new DoubleVector2(maxLon, maxLat)));
    }

    /// <summary>
    /// Setting an edge or corner keeps the opposite one and changes the size, while x, `center` and
    /// `position` move the rectangle at its present size. The steps build on one another, so
    /// changing one shifts the values expected after it.
    /// </summary>
    [Fact]
    public void Rect_edges_and_corners()
    {
        var r = WebMercator.Rect.MinMaxRect(1, 2, 4, 6);
        Assert.Equal((3.0, 4.0), (r.width, r.height));
        r.xMin = 0;
        Assert.Equal((4.0, 4.0), (r.width, r.xMax));
        r.yMin = 3;
        // `top` is the smaller y and `bottom` the larger, as in screen coordinates.
        Assert.Equal((3.0, 6.0, 3.0, 6.0), (r.height, r.yMax, r.top, r.bottom));
        r.x = 10; // moves, keeps the size
        Assert.Equal((10.0, 14.0), (r.left, r.right));
        r.min = new DoubleVector2(12, 5); // keeps the maximum corner
        Assert.Equal(new DoubleVector2(14, 6), r.max);
        Assert.Equal(new DoubleVector2(2, 1), r.size);
        r.max = new DoubleVector2(20, 20);
        Assert.Equal(new DoubleVector2(8, 15), r.size);
        r.center = new DoubleVector2(0, 0);
        Assert.Equal(new DoubleVector2(-4, -7.5), r.position);
        r.position = new DoubleVector2(1, 1);
        Assert.Equal(new DoubleVector2(8, 15), r.size);
        r.xMax = 2;
        r.yMax = 3;
        Assert.Equal(new WebMercator.Rect(1, 1, 1, 2), r);
        Assert.True(r == new WebMercator.Rect(r));
        Assert.True(r != WebMercator.Rect.zero);
        Assert.Equal(new WebMercator.Rect(new DoubleVector2(1, 1), new DoubleVector2(1, 2)).GetHashCode(), r.GetHashCode());
        Assert.False(r.Equals("rect"));
    }
}
