/*
 * Loads the hunt scene headless with a fixed location and checks what the first fix produces: the
 * map centre, seven loaded textures, the requests in the log and the player's position. It then
 * asks for directions and compares the ends of the drawn overlay with the projected coordinates. A
 * separate theory needs no engine and checks how HuntMapService.ServiceUrl chooses between the
 * backend's host and a named map address.
 */
using System.Numerics;
using Orvane.App.Hunt;
using Orvane.App.Scenes;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests;

// Shares the window collection: one window opens at a time.
[Collection("Window")]
public class HuntMapTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the Guid gives every case its own
    /// folder.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "orvane-hunt-map-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_first_fix_centres_a_seven_level_map_and_a_route_is_drawn_across_the_ground()
    {
        var options = new AppOptions { Headless = true, DataDir = _data, Location = "fixed:24.662,121.735", Camera = "none" };
        using var engine = Engine.Create(options.ToEngineOptions());
        var session = new AppSession(options, engine);
        SceneCatalog.RegisterAll(engine.Scenes, session);
        engine.Scenes.LoadScene(HuntScene.BuildIndex);
        var runner = new HeadlessRunner(engine);

        // Waits for the textures, the catalogue and canClick together, because the checks below
        // read all three and no one of them is taken to imply the others.
        Assert.True(runner.RunUntil(() => GoogleMap.data is { } m && m.maps.All(t => t != null) && GameManager.gm?.ballonJsons.Count > 0 && GameManager.gm.canClick,
            100_000, TimeSpan.FromSeconds(60)), "map levels, catalogue and the busy indicator");
        var map = GoogleMap.data!;
        var gm = GameManager.gm!;
        // The fix arrives as 32-bit floats, widened.
        Assert.Equal((double)24.662f, map.centerLocation.latitude);
        Assert.Equal((double)121.735f, map.centerLocation.longitude);
        Assert.Equal(Enumerable.Range(0, 7).Select(i => $"Map_{i}"), map.maps.Select(t => t!.Name));
        Assert.Equal(1280, map.maps[4]!.Width); // 640 at scale 2
        // When the environment variable is set, the key is not compared with the backend's
        // configured one.
        if (Environment.GetEnvironmentVariable(HuntMapService.KeyVariable) is null)
            Assert.Equal(Orvane.Backend.Hosting.GasConfig.OpenKey, map.apiKey); // the backend's configuration
        var backend = session.Backend.BaseAddress!.GetLeftPart(UriPartial.Authority);
        // Exactly one request per level is expected, so loading a level twice fails here as surely
        // as leaving one out.
        Assert.Equal(7, engine.Log.Memory.Entries.Count(e => e.Message.StartsWith(backend + "/maps/api/staticmap?center=", StringComparison.Ordinal)));
        Assert.False(gm.loading!.GetBool("Loading"));
        Assert.Contains(engine.Log.Memory.Entries, e => e.Message == "GoogleMap Updated!!");
        // The key must not reach the log. The length test keeps an empty key from matching every
        // message that contains a bare key parameter.
        Assert.DoesNotContain(engine.Log.Memory.Entries, e => e.Message.Contains("&key=" + map.apiKey, StringComparison.Ordinal) && map.apiKey.Length > 0);
        runner.RunFrames(2);
        var image = VeltoObject.FindObjectsOfType<RawImage>().Single(r => r.Name == "MapImage");
        Assert.Same(map.maps[4], image.Texture);
        Assert.Equal(Vector2.Zero, gm.currentPoint!.AnchoredPosition); // the player stands at the centre

        // Across the launch meadow to the visitor centre's side.
        var origin = new DoubleVector2(24.662, 121.735);
        var destination = new DoubleVector2(24.6645, 121.7383);
        List<DoubleVector2>? route = null;
        // Subscribed before Directions is called so the reply cannot be missed, and copied so
        // later changes to the map's list do not alter the route compared below.
        map.onDirectionsUpdate.AddListener(points => route = new List<DoubleVector2>(points));
        map.Directions(origin, destination);
        Assert.True(runner.RunUntil(() => route != null, 100_000, TimeSpan.FromSeconds(30)), "directions reply");
        Assert.True(route!.Count >= 2, $"route of {route.Count} points");
        var overlay = map.pathRenderer!.Points;
        Assert.Equal(route.Count, overlay.Count);
        // Encoded to 1e-5 degrees: about 1.6 image units at zoom 16.
        Assert.True(Vector2.Distance(GoogleMap.GetPixelPoint(origin), overlay[0]) < 3, $"start {overlay[0]}");
        Assert.True(Vector2.Distance(GoogleMap.GetPixelPoint(destination), overlay[^1]) < 3, $"end {overlay[^1]}");
        engine.Application.Quit();
        runner.RunFrames(1);
    }

    /// <summary>
    /// Each row is backend, map address, expected result. A named map address wins and keeps its
    /// path, losing only the final slash: /prefix/ gives /prefix. Without one, the backend is cut
    /// down to scheme, host and port, so /api/ disappears. With neither, and no embedded address
    /// yet, the public map service is used.
    /// </summary>
    public static IEnumerable<object?[]> ServiceAddresses =>
    [
        [null, null, "https://maps.googleapis.com"],
        ["http://10.0.0.5:8080/api/", null, "http://10.0.0.5:8080"],
        ["http://10.0.0.5:8080/api/", "https://maps.googleapis.com/", "https://maps.googleapis.com"],
        [null, "http://127.0.0.1:9000/prefix/", "http://127.0.0.1:9000/prefix"],
    ];

    [Theory]
    [MemberData(nameof(ServiceAddresses))]
    public void The_map_service_is_the_backends_host_unless_named(string? backend, string? mapUrl, string expected)
    {
        var options = new AppOptions
        {
            Backend = backend is null ? BackendChoice.Embedded : new BackendChoice(new Uri(backend)),
            MapUrl = mapUrl is null ? null : new Uri(mapUrl),
        };
        // the embedded backend not started: no address of its own yet
        var link = new AppBackend(options.Backend, Path.Combine(_data, "never-started"), new Logger());
        Assert.Equal(expected, HuntMapService.ServiceUrl(options, link));
    }

    public void Dispose()
    {
        // Clean-up must not fail a test: a folder that was never created raises
        // DirectoryNotFoundException, which is an IOException, and files still held open are left
        // behind.
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
