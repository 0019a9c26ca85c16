/// <summary>A route request (mode, origin, destination) and its decoded points.</summary>
[Serializable]
public class GoogleMapDirections
{
    /// <summary>Sent by name, exactly as written.</summary>
    public enum Mode
    {
        driving = 0,
        walking = 1,
        bicycling = 2,
        transit = 3,
    }

    public Mode mode = Mode.driving;
    public GoogleMapLocation start_location = new();
    public GoogleMapLocation end_location = new();

    /// <summary>Decoded route points in route order, x = latitude, y = longitude.</summary>
    public List<DoubleVector2> pointList = new();

    /// <summary>The midpoint of origin and destination, with no address.</summary>
    public GoogleMapLocation CenterPoint => new(
        (start_location.latitude + end_location.latitude) / 2,
        (start_location.longitude + end_location.longitude) / 2);

    /// <summary>
    /// Google's encoded polyline (precision 1e-5). No list for an absent or empty text; a text that
    /// ends inside a value, or after a latitude without its longitude, keeps the points before it.
    /// </summary>
    public static List<GoogleMapLocation>? DecodePolylinePoints(string? encodedPoints)
    {
        if (string.IsNullOrEmpty(encodedPoints)) return null;
        var points = new List<GoogleMapLocation>(encodedPoints.Length / 4);
        int index = 0, lat = 0, lng = 0;
        while (index < encodedPoints.Length)
        {
            if (!TryReadValue(encodedPoints, ref index, out int dLat)) break;
            if (!TryReadValue(encodedPoints, ref index, out int dLng)) break;
            lat += dLat;
            lng += dLng;
            points.Add(new GoogleMapLocation { latitude = lat / 100000.0, longitude = lng / 100000.0 });
        }
        return points;
    }

    /// <summary>One signed value of five-bit chunks; false when the text ends before its last chunk.</summary>
    static bool TryReadValue(string text, ref int index, out int value)
    {
        int result = 0, shift = 0;
        while (true)
        {
            if (index >= text.Length)
            {
                value = 0;
                return false;
            }
            int b = text[index++] - 63;
            result |= (b & 31) << shift;
            shift += 5;
            if (b < 32) break;
        }
        value = (result & 1) != 0 ? ~(result >> 1) : result >> 1;
        return true;
    }
}
