/*
 * Turns coordinate lists into compact text and back. Encode writes each point as its difference
 * from the one before, latitude first, through Value; Decode reads the pairs through Next and sums
 * them up again.
 */
using System.Text;

namespace Orvane.Backend.Directions;

/// <summary>Encoded Polyline Algorithm Format at precision 1e-5.</summary>
public static class Polyline
{
    public static string Encode(IEnumerable<(double Latitude, double Longitude)> points)
    {
        var sb = new StringBuilder();
        // Differences are taken between scaled whole numbers, so rounding errors do not add up
        // along the line.
        long lastLat = 0, lastLon = 0;
        foreach (var (lat, lon) in points)
        {
            long la = Scaled(lat), lo = Scaled(lon);
            Value(sb, la - lastLat);
            Value(sb, lo - lastLon);
            (lastLat, lastLon) = (la, lo);
        }
        return sb.ToString();
    }

    // halves away from zero, as the published encoders do (banker's rounding would turn 0.5e-5 into 0)
    static long Scaled(double degrees) => (long)Math.Round(degrees * 1e5, MidpointRounding.AwayFromZero);

    static void Value(StringBuilder sb, long delta)
    {
        // Doubling frees the lowest bit for the sign, and inverting sets it for negatives: 1
        // becomes 2, -1 becomes 1.
        var v = delta < 0 ? ~(delta << 1) : delta << 1;
        // Groups of five bits go out lowest first, with 0x20 set while more follow. A delta of 20
        // becomes 40, written as "g@".
        while (v >= 0x20)
        {
            sb.Append((char)((0x20 | (v & 0x1f)) + 63));
            v >>= 5;
        }
        sb.Append((char)(v + 63));
    }

    public static List<(double Latitude, double Longitude)> Decode(string text)
    {
        var result = new List<(double, double)>();
        int i = 0, lat = 0, lon = 0;
        while (i < text.Length)
        {
            // Text that stops inside a pair ends the decoding; the points read before it are kept.
            if (!Next(text, ref i, out var dLat) || !Next(text, ref i, out var dLon)) break;
            lat += dLat;
            lon += dLon;
            result.Add((lat / 1e5, lon / 1e5));
        }
        return result;
    }

    static bool Next(string s, ref int i, out int delta)
    {
        int result = 0, shift = 0;
        delta = 0;
        while (true)
        {
            if (i >= s.Length) return false;
            var c = s[i++] - 63;
            result |= (c & 0x1f) << shift;
            shift += 5;
            if (c < 0x20) break;
        }
        // An odd number was negative: 1 gives ~0, which is -1.
        delta = (result & 1) == 0 ? result >> 1 : ~(result >> 1);
        return true;
    }
}
