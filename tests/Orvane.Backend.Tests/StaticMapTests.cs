/*
 * Requests static map images over HTTP, decodes the PNG and compares single pixels with the
 * roadmap palette. The marker fixture writes a content folder with one small square of water on
 * bare land, then starts a backend on it that accepts a single key. xUnit shares that fixture
 * between the tests of its class, so they all query the same running backend and none may change
 * its settings. The ground tests skip HTTP: they render tiles of the built-in map directly and
 * weigh colour counts against areas in square metres.
 */
using Orvane.Backend.Maps;
using SkiaSharp;

namespace Orvane.Backend.Tests;

public sealed class MarkerMapFixture() : IAsyncLifetime
{
    public const double Lat = 24.5, Lon = 121.5;
    readonly string _folder = Directory.CreateTempSubdirectory("orvane-content-").FullName;
    public BackendFixture Backend { get; private set; } = null!;

    /// <summary>
    /// The content folder must be complete before the backend is initialised, because Configure
    /// hands its path to the settings.
    /// </summary>
    public async Task InitializeAsync()
    {
        var folder = _folder;
        // a 16 m water marker on plain land
        var map = new { Nodes = new { }, Ways = Array.Empty<object>(), Labels = Array.Empty<object>(),
            Areas = new[] { new { Kind = "Water", Name = "marker", Ring = TestContent.Square(Lat, Lon, 16) } } };
        var dir = TestContent.WithMap(folder, map);
        Backend = new BackendFixture { Configure = s => { s.ContentDirectory = dir; s.MapKeys = ["good-key"]; } };
        await Backend.InitializeAsync();
    }

    /// <summary>
    /// The backend goes down before the folder it was configured with is deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        await Backend.DisposeAsync();
        Directory.Delete(_folder, true);
    }
}

public sealed class StaticMapTests(MarkerMapFixture fixture) : IClassFixture<MarkerMapFixture>
{
    static readonly SKColor Water = MapPalette.Roadmap.Areas[AreaKind.Water];
    static readonly SKColor Land = MapPalette.Roadmap.Background;

    async Task<HttpResponseMessage> Get(string query) =>
        await fixture.Backend.Http.GetAsync(MapEndpoints.StaticMapPath + "?" + query);

    static string Query(double lat, double lon, int zoom = 18, string size = "640x640", int scale = 2) =>
        $"center={lat},{lon}&zoom={zoom}&size={size}&scale={scale}&maptype=roadmap&sensor=true&key=good-key";

    /// <summary>
    /// Sums the channel differences and ignores alpha: differences of 4, 4 and 3 give 11 and pass,
    /// 4, 4 and 4 give 12 and fail.
    /// </summary>
    static bool Near(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) < 12;

    [Fact]
    public async Task Image_is_scaled_and_centred_on_the_requested_point()
    {
        using var res = await Get(Query(MarkerMapFixture.Lat, MarkerMapFixture.Lon));
        Assert.Equal("image/png", res.Content.Headers.ContentType?.MediaType);
        using var bmp = SKBitmap.Decode(await res.Content.ReadAsByteArrayAsync());
        Assert.Equal((1280, 1280), (bmp.Width, bmp.Height));
        // At zoom 18 and scale 2 a pixel covers about 0.27 m here, so the 16 m marker reaches some
        // 29 pixels from the centre. The centre pixel must be water, and 60 pixels to the east or
        // north must already be land.
        Assert.True(Near(Water, bmp.GetPixel(640, 640)), bmp.GetPixel(640, 640).ToString());
        Assert.True(Near(Land, bmp.GetPixel(640 + 60, 640)));
        Assert.True(Near(Land, bmp.GetPixel(640, 640 - 60)));
    }

    /// <summary>
    /// Offsets say where the marker lies as seen from the image centre. In the first row it is 40 m
    /// east at about 0.27 m a pixel, so it appears about 147 pixels right of x = 400. In the second
    /// it is 30 m south at 0.54 m a pixel, about 55 pixels below y = 150.
    /// </summary>
    [Theory]
    [InlineData(18, 2, 40.0, 0.0)]
    [InlineData(18, 1, 0.0, -30.0)]
    [InlineData(17, 2, -20.0, 25.0)]
    public async Task A_point_off_centre_lands_where_the_projection_puts_it(int zoom, int scale, double eastMetres, double northMetres)
    {
        // centre the image away from the marker; the marker must appear at the projected offset
        var lat = MarkerMapFixture.Lat - northMetres / 111320.0;
        // A degree of longitude shrinks with the cosine of the latitude, to about 101,300 m here.
        // Subtracting moves the centre west, which leaves the marker to the east.
        var lon = MarkerMapFixture.Lon - eastMetres / (111320.0 * Math.Cos(MarkerMapFixture.Lat * Math.PI / 180));
        using var res = await Get(Query(lat, lon, zoom, "400x300", scale));
        using var bmp = SKBitmap.Decode(await res.Content.ReadAsByteArrayAsync());
        Assert.Equal((400 * scale, 300 * scale), (bmp.Width, bmp.Height));
        var (cu, cv) = Mercator.ToUnit(lat, lon);
        var (mu, mv) = Mercator.ToUnit(MarkerMapFixture.Lat, MarkerMapFixture.Lon);
        // Unit coordinates span the whole world as 0 to 1, so the world's width in image pixels,
        // scale included, turns their difference into a pixel offset.
        var world = Mercator.WorldSize(zoom) * scale;
        var x = (int)Math.Round(bmp.Width / 2.0 + (mu - cu) * world);
        var y = (int)Math.Round(bmp.Height / 2.0 + (mv - cv) * world);
        // Guards the test itself: were the expected point close to the centre, the water and land
        // checks below would look at nearly the same spot.
        Assert.True(Math.Abs(x - bmp.Width / 2) > 10 || Math.Abs(y - bmp.Height / 2) > 10);
        Assert.True(Near(Water, bmp.GetPixel(x, y)), $"marker expected at {x},{y}");
        Assert.True(Near(Land, bmp.GetPixel(bmp.Width / 2, bmp.Height / 2)));
    }

    /// <summary>
    /// Each row breaks one thing: a missing or malformed centre, a missing or too high zoom, a size
    /// too large, incomplete or zero, and so on. Enum.TryParse takes comma lists and leading
    /// blanks, so the last two maptype rows hold the endpoint to one exact name.
    /// </summary>
    [Theory]
    [InlineData("zoom=16&size=640x640")]
    [InlineData("center=24.5,121.5&size=640x640")]
    [InlineData("center=24.5&zoom=16&size=640x640")]
    [InlineData("center=abc,def&zoom=16&size=640x640")]
    [InlineData("center=24.5,121.5&zoom=22&size=640x640")]
    [InlineData("center=24.5,121.5&zoom=16&size=641x640")]
    [InlineData("center=24.5,121.5&zoom=16&size=640")]
    [InlineData("center=24.5,121.5&zoom=16&size=0x10")]
    [InlineData("center=24.5,121.5&zoom=16&size=640x640&scale=3")]
    [InlineData("center=24.5,121.5&zoom=16&size=640x640&maptype=street")]
    [InlineData("center=24.5,121.5&zoom=16&size=640x640&maptype=terrain,satellite")]
    [InlineData("center=24.5,121.5&zoom=16&size=640x640&maptype=%20hybrid")]
    [InlineData("center=24.5,121.5&zoom=16&size=640x640&sensor=maybe")]
    public async Task Bad_parameters_get_400_with_a_message(string query)
    {
        // The accepted key is added so that a 403 for the key cannot stand in for the expected
        // 400.
        using var res = await Get(query + "&key=good-key");
        Assert.Equal(400, (int)res.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(await res.Content.ReadAsStringAsync()));
    }

    [Fact]
    public async Task The_ground_name_works_as_the_centre()
    {
        // The fixture's content folder holds a copy of the default rules file, so the event name
        // read here is known to its backend too. It is escaped because it goes into a query
        // string.
        var name = Uri.EscapeDataString(Content.GameContent.Load(null).Rules.EventName);
        using var res = await Get($"center={name}&zoom=15&size=32x32&key=good-key");
        Assert.Equal(200, (int)res.StatusCode);
    }

    /// <summary>
    /// With keys configured, a missing key is refused just like a wrong one.
    /// </summary>
    [Theory]
    [InlineData("&key=other", 403)]
    [InlineData("", 403)]
    [InlineData("&key=good-key", 200)]
    public async Task Configured_keys_refuse_others(string key, int status)
    {
        using var res = await Get("center=24.5,121.5&zoom=16&size=64x64&maptype=satellite" + key);
        Assert.Equal(status, (int)res.StatusCode);
    }
}

public sealed class GroundOverviewTests
{
    static readonly Content.GameContent Ground = Content.GameContent.Load(null);

    [Theory]
    [InlineData(12)]
    [InlineData(13)]
    public void From_afar_the_ground_shows_town_event_ground_and_river_not_a_scatter_of_fields(int zoom)
    {
        using var renderer = new VectorTileRenderer(Ground.Map);
        var (u, v) = Mercator.ToUnit(Ground.Rules.Center.Latitude, Ground.Rules.Center.Longitude);
        // Tiles along one axis: 4096 at zoom 12, 8192 at zoom 13. A unit coordinate times n, cut
        // to an integer, is the tile index.
        var n = 1 << zoom;
        var areas = MapPalette.Roadmap.Areas;
        var counts = new Dictionary<AreaKind, int>();
        // the three by three tiles around the centre
        for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
            {
                using var image = renderer.Render(zoom, (int)(u * n) + dx, (int)(v * n) + dy, 1, MapPalette.Roadmap);
                using var bmp = SKBitmap.FromImage(image);
                for (var y = 0; y < bmp.Height; y++)
                    for (var x = 0; x < bmp.Width; x++)
                    {
                        // Only exact palette colours count, so pixels blended at an edge or
                        // covered by something else drop out.
                        var c = bmp.GetPixel(x, y);
                        foreach (var kind in new[] { AreaKind.Town, AreaKind.Event, AreaKind.Water, AreaKind.Grass })
                            if (c == areas[kind]) counts[kind] = counts.GetValueOrDefault(kind) + 1;
                    }
            }
        // pixels of an area of so many square metres at this zoom
        var metresPerPixel = 156543.03 * Math.Cos(Ground.Rules.Center.Latitude * Math.PI / 180) / n;
        // Turns square metres into pixels; one zoom level more halves the metres per pixel and so
        // makes the count four times as large.
        double Px(double squareMetres) => squareMetres / (metresPerPixel * metresPerPixel);
        int Count(AreaKind k) => counts.GetValueOrDefault(k);
        // The two rectangles add up to 2,254,500 square metres; a third of that has to show as
        // pure town colour.
        Assert.True(Count(AreaKind.Town) > Px(1720 * 900 + 1570 * 450) / 3, $"town {Count(AreaKind.Town)}");
        Assert.True(Count(AreaKind.Event) > Px(2680 * 700) / 3, $"event ground {Count(AreaKind.Event)}");
        Assert.True(Count(AreaKind.Water) > Px(110 * 6000), $"river {Count(AreaKind.Water)}");
        // the launch meadow, about 1100 m by 500 m; the small fields all around are left out
        Assert.True(Count(AreaKind.Grass) < Px(1100 * 500) * 1.5, $"fields {Count(AreaKind.Grass)}");
    }
}
