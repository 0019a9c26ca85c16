using System.Collections;
using System.Globalization;
using Velto;

public partial class GoogleMap
{
    public const string DIRECTIONS_PATH = "/maps/api/directions/json";

    /// <summary>Attempts of one route request before it gives up.</summary>
    public const int DirectionsAttempts = 10;

    /// <summary>Pause after the first failed attempt, doubled after each further one up to <see cref="DirectionsMaxPause"/>.</summary>
    public const float DirectionsFirstPause = 1f;
    /// <summary>
    /// With ten attempts the pauses are 1, 2, 4, 8, 16 and four times 30 seconds, 151 in all.
    /// </summary>
    public const float DirectionsMaxPause = 30f;

    /// <summary>Asks for a route from <paramref name="s"/> to <paramref name="e"/> (x = latitude, y = longitude); returns at once.</summary>
    public void Directions(DoubleVector2 s, DoubleVector2 e) => StartCoroutine(_Directions(s, e));

    public IEnumerator _Directions(DoubleVector2 s, DoubleVector2 e)
    {
        mapDirections.start_location.Set(s);
        mapDirections.end_location.Set(e);
        string url = GetDirURL();
        Log.Info(WithoutKey(url));
        string? body = null;
        float pause = DirectionsFirstPause;
        for (int attempt = 1; body == null; attempt++)
        {
            var request = WebRequest.Get(url);
            try
            {
                yield return request.SendWebRequest();
                if (request.Succeeded) body = request.Text;
                else Log.Warning("Texture Load Error!!");
            }
            finally
            {
                request.Dispose();
            }
            if (body != null) break;
            if (attempt >= DirectionsAttempts)
            {
                Log.Error($"Directions: no reply after {attempt} attempts; the route stays as it was");
                onDirectionsFailed.Invoke(); // whoever waits for the route must not wait forever
                yield break;
            }
            yield return new WaitForSecondsRealtime(pause);
            pause = Math.Min(pause * 2, DirectionsMaxPause);
        }
        ApplyDirections(body);
    }

    /// <summary>Reads a reply into the route, redraws the overlay and tells the listeners.</summary>
    void ApplyDirections(string body)
    {
        var points = mapDirections.pointList;
        // Emptied before parsing, so an unusable reply leaves no route rather than the old one;
        // the list object itself stays the same.
        points.Clear();
        DirObj? reply = null;
        try { reply = JsonRecord.FromJson<DirObj>(body); }
        catch (JsonRecordException) { }
        // The raw text is searched, so "ferry" anywhere in the reply, even in a road name, rejects
        // the route.
        if (reply == null || reply.status != "OK" || body.Contains("ferry", StringComparison.Ordinal) || reply.routes.Count == 0)
        {
            Log.Info("No Path");
        }
        else
        {
            var decoded = GoogleMapDirections.DecodePolylinePoints(reply.routes[0].overview_polyline?.points);
            if (decoded != null)
                foreach (var l in decoded) points.Add(new DoubleVector2(l.latitude, l.longitude));
        }
        UpdatePathRenderer();
        // Raised for an empty route too; listeners get the live list, which the next reply clears,
        // so copy it to keep the points.
        onDirectionsUpdate.Invoke(points);
    }

    public string GetDirURL()
    {
        var d = mapDirections;
        string query = "avoid=ferries"
            + "&destination=" + System.Net.WebUtility.UrlDecode(LatLng(d.end_location))
            + "&mode=" + d.mode
            + "&origin=" + System.Net.WebUtility.UrlDecode(LatLng(d.start_location));
        // The key goes last because WithoutKey cuts the logged address right after "&key=".
        return ServiceBase() + DIRECTIONS_PATH + "?" + query + "&key=" + apiKey;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point; a decimal comma would blur with the
    /// separator. The location's address is not used.
    /// </summary>
    static string LatLng(GoogleMapLocation l) => string.Format(CultureInfo.InvariantCulture, "{0},{1}", l.latitude, l.longitude);
}
