/*
 * Measures two static map calls on generated input. Setup creates an engine and a configured
 * GoogleMap, then builds a 2,000-point route for the projection and encodes a 10,000-point walk
 * into the string that the decoder reads back.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Velto;

namespace Orvane.Map.Bench;

/// <summary>Per-call cost of projecting a route onto the map image and of decoding a long polyline (goal: each under 1 ms).</summary>
[MemoryDiagnoser]
public class MapBenchmarks
{
    Engine _engine = null!;
    List<DoubleVector2> _route = null!;
    string _polyline = "";

    [GlobalSetup]
    public void Setup()
    {
        _engine = Engine.Create(EngineOptions.ForTests());
        var go = new GameObject("GoogleMap");
        // The object stays inactive while the component is configured, so loadOnStart and the
        // centre are set before it is activated.
        go.SetActive(false);
        var map = go.AddComponent<GoogleMap>();
        map.loadOnStart = false;
        map.centerLocation = new GoogleMapLocation(24.662, 121.735);
        go.SetActive(true);
        _route = Walk(2_000);
        _polyline = Encode(Walk(10_000));
    }

    /// <summary>A wandering walk of about 3 m steps around the event ground.</summary>
    static List<DoubleVector2> Walk(int points)
    {
        // The fixed seed gives the same walk in each process, so results can be compared between
        // runs.
        var random = new System.Random(7);
        var list = new List<DoubleVector2>(points);
        double lat = 24.662, lon = 121.735;
        for (int i = 0; i < points; i++)
        {
            lat += (random.NextDouble() - 0.5) * 0.00006;
            lon += (random.NextDouble() - 0.5) * 0.00006;
            list.Add(new DoubleVector2(lat, lon));
        }
        return list;
    }

    /// <summary>Google's polyline encoding, precision 1e-5.</summary>
    static string Encode(List<DoubleVector2> points)
    {
        var sb = new StringBuilder();
        int lastLat = 0, lastLon = 0;
        foreach (var p in points)
        {
            // Differences are taken between rounded integers, so rounding errors do not add up
            // along the route.
            int lat = (int)Math.Round(p.x * 1e5), lon = (int)Math.Round(p.y * 1e5);
            Value(sb, lat - lastLat);
            Value(sb, lon - lastLon);
            (lastLat, lastLon) = (lat, lon);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The sign moves into the lowest bit (3 becomes 6, -3 becomes 5), then five-bit groups go out
    /// lowest first, with 0x20 marking that more follow. A delta of 100 becomes 200: 8 | 0x20 plus
    /// 63 is 'g', then 6 plus 63 is 'E'.
    /// </summary>
    static void Value(StringBuilder sb, int v)
    {
        int s = v < 0 ? ~(v << 1) : v << 1;
        while (s >= 0x20)
        {
            sb.Append((char)((0x20 | (s & 0x1f)) + 63));
            s >>= 5;
        }
        sb.Append((char)(s + 63));
    }

    [Benchmark(Description = "GetPixelPoints, 2,000-point route")]
    public int PixelPoints() => GoogleMap.GetPixelPoints(_route).Count;

    [Benchmark(Description = "DecodePolylinePoints, 10,000-point polyline")]
    public int Decode() => GoogleMapDirections.DecodePolylinePoints(_polyline)!.Count;

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
