using Orvane.TestSupport;
using System.Collections.Concurrent;
using System.Web;
using Velto;

namespace Orvane.Tests.Support;

/// <summary>
/// A static-map and directions service on 127.0.0.1. Each map image is a tiny PNG whose red
/// channel is its zoom, so a test can tell the levels apart; a level can be held back or failed.
/// </summary>
public sealed class FakeMapService : IDisposable
{
    readonly LoopbackHttpServer _server;
    readonly ConcurrentDictionary<int, ManualResetEventSlim> _held = new();
    readonly ConcurrentDictionary<int, int> _failures = new();

    public FakeMapService()
    {
        _server = new LoopbackHttpServer(Answer);
    }

    public string BaseUrl => _server.Url("");

    /// <summary>The directions reply: status and body.</summary>
    public Func<(int Status, string Body)> Directions { get; set; } = () => (200, "{\"status\":\"ZERO_RESULTS\",\"routes\":[]}");

    public RecordedRequest[] Requests => _server.Requests;

    public int[] MapZooms => Requests.Where(r => r.Path == "/maps/api/staticmap").Select(ZoomOf).ToArray();

    public int DirectionRequests => Requests.Count(r => r.Path == "/maps/api/directions/json");

    public void Hold(int zoom) => _held[zoom] = new ManualResetEventSlim(false);

    public void Release(int zoom)
    {
        if (_held.TryRemove(zoom, out var gate)) gate.Set();
    }

    /// <summary>The next <paramref name="times"/> requests for this level answer HTTP 500.</summary>
    public void Fail(int zoom, int times = 1) => _failures[zoom] = times;

    public static int ZoomOf(RecordedRequest r) =>
        int.TryParse(HttpUtility.ParseQueryString(r.Target.Split('?', 2).ElementAtOrDefault(1) ?? "")["zoom"], out var z) ? z : -1;

    /// <summary>The zoom a map texture was made for (its red channel).</summary>
    public static int ZoomOf(Texture? texture) => texture is Texture2D t ? (int)Math.Round(t.GetPixel(0, 0).R * 255) : -1;

    /// <summary>(latitude × 100) mod 256 of the centre a map texture was made for (its green channel).</summary>
    public static int CentreOf(Texture? texture) => texture is Texture2D t ? (int)Math.Round(t.GetPixel(0, 0).G * 255) : -1;

    HttpReply Answer(RecordedRequest r)
    {
        if (r.Path == "/maps/api/directions/json")
        {
            var (status, body) = Directions();
            return new HttpReply(status, System.Text.Encoding.UTF8.GetBytes(body), ContentType: "application/json; charset=UTF-8");
        }
        if (r.Path != "/maps/api/staticmap") return new HttpReply(404, [], ContentType: "text/plain");
        int zoom = ZoomOf(r);
        if (_held.TryGetValue(zoom, out var gate)) gate.Wait(TimeSpan.FromSeconds(20));
        if (_failures.TryGetValue(zoom, out int left) && left > 0)
        {
            _failures[zoom] = left - 1;
            return new HttpReply(500, System.Text.Encoding.UTF8.GetBytes("busy"), ContentType: "text/plain");
        }
        var rgba = new byte[4 * 4 * 4];
        string center = HttpUtility.ParseQueryString(r.Target.Split('?', 2).ElementAtOrDefault(1) ?? "")["center"] ?? "";
        double latitude = double.TryParse(center.Split(',')[0], System.Globalization.CultureInfo.InvariantCulture, out var lat) ? lat : 0;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = (byte)zoom;
            rgba[i + 1] = (byte)((int)Math.Round(latitude * 100) % 256);
            rgba[i + 3] = 255;
        }
        return new HttpReply(200, ImageCodec.EncodePng(rgba, 4, 4), ContentType: "image/png");
    }

    public void Dispose()
    {
        foreach (var gate in _held.Values) gate.Set();
        _server.Dispose();
    }
}
