/*
 * Runs the backend inside the test process through EmbeddedBackend and follows the path a client
 * takes: config first, then the chest list, a walking route to the first chest and a map image,
 * each from the addresses the instance itself hands out. Finally it stops the instance and checks
 * that its database was left in the data folder.
 */
using System.Text.Json;
using Orvane.Backend.Directions;

namespace Orvane.Backend.Tests;

public sealed class EmbeddedBackendTests
{
    [Fact]
    public async Task Embedded_instance_serves_its_own_config_maps_and_routes_between_chests()
    {
        var data = Directory.CreateTempSubdirectory("orvane-embedded-").FullName;
        // Port 0 lets the system pick a free port, so the address is known only once StartAsync
        // has returned and must be read from BaseAddress.
        await using (var backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataDirectory = data, Port = 0 }))
        {
            Assert.Equal("127.0.0.1", backend.BaseAddress.Host);
            using var http = new HttpClient { BaseAddress = backend.BaseAddress };
            var served = JsonDocument.Parse(await http.GetStringAsync("/config/GASConfig.json")).RootElement;
            var config = JsonDocument.Parse(backend.GasConfigJson).RootElement;
            // ToString of a JSON object gives its raw text, so member order and spacing must agree
            // as well.
            Assert.Equal(served.ToString(), config.ToString());
            Assert.StartsWith(backend.BaseAddress.AbsoluteUri, config.GetProperty("tokenUrl").GetString());

            var chests = JsonDocument.Parse(await http.GetStringAsync(config.GetProperty("treasureChestUrl").GetString())).RootElement;
            var (lat, lon) = backend.EventCenter;
            var near = chests.EnumerateArray().First();
            var key = config.GetProperty("googleMapApiKey").GetString();
            var o = $"{lat},{lon}";
            var d = $"{near.GetProperty("Latitude").GetDouble()},{near.GetProperty("Longitude").GetDouble()}";
            // An absolute address overrides the client's BaseAddress, so this request goes to
            // MapEndpoint wherever that points.
            var body = await http.GetStringAsync(new Uri(backend.MapEndpoint, $"/maps/api/directions/json?avoid=ferries&destination={d}&mode=walking&origin={o}&key={key}"));
            Assert.DoesNotContain("ferry", body, StringComparison.OrdinalIgnoreCase);
            var reply = JsonDocument.Parse(body).RootElement;
            Assert.Equal("OK", reply.GetProperty("status").GetString());
            var pts = Polyline.Decode(reply.GetProperty("routes")[0].GetProperty("overview_polyline").GetProperty("points").GetString()!);
            Assert.Equal(lat, pts[0].Latitude, 5);
            Assert.Equal(near.GetProperty("Longitude").GetDouble(), pts[^1].Longitude, 5);

            using var map = await http.GetAsync(new Uri(backend.MapEndpoint, $"/maps/api/staticmap?center={o}&zoom=16&size=64x64&scale=2&maptype=roadmap&sensor=true&key={key}"));
            Assert.Equal("image/png", map.Content.Headers.ContentType?.MediaType);
            // DisposeAsync still follows at the end of the block, so it has to cope with an
            // instance that is already stopped.
            await backend.StopAsync();
        }
        Assert.True(File.Exists(Path.Combine(data, "backend.db")));
        Directory.Delete(data, true);
    }
}
