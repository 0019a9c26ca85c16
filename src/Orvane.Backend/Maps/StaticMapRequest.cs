/*
 * Turns a static-map query into a checked record, or into an error text that MapEndpoints returns
 * to the client. TryParse checks the parameters one after another and stops at the first bad one,
 * using small helpers that refuse missing, repeated or malformed values. StaticMapRenderer uses
 * the record as its cache key, so a field added here also separates cached images.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Orvane.Backend.Maps;

/// <summary>A checked static-map query.</summary>
public sealed record StaticMapRequest(double Latitude, double Longitude, int Zoom, int Width, int Height, int Scale, MapType Type)
{
    /// <summary>
    /// Applies before scaling: at scale 2 the picture can reach 1280x1280 pixels.
    /// </summary>
    public const int MaxSize = 640;
    public const int MaxZoom = 21;

    /// <summary>
    /// On false the request is null and must not be used. Scale, maptype and sensor are checked
    /// only when present; sensor is not stored, so it does not affect the image or its cache entry.
    /// </summary>
    public static bool TryParse(IQueryCollection q, PlaceIndex? places, out StaticMapRequest request, out string error)
    {
        request = null!;
        error = "";
        if (!TryPoint(q["center"], places, out var lat, out var lon)) { error = "center must be latitude,longitude or a place of the event ground"; return false; }
        if (!TryInt(q["zoom"], out var zoom) || zoom is < 0 or > MaxZoom) { error = $"zoom must be a whole number from 0 to {MaxZoom}"; return false; }
        var size = One(q["size"]);
        // Splits at the first lower-case x: "640x480" gives 640 and 480, while "640x480x2" leaves
        // "480x2", which is no number. The test for a missing x must come before the slicing.
        var x = size?.IndexOf('x') ?? -1;
        if (size is null || x < 0 || !TryInt(size[..x], out var w) || !TryInt(size[(x + 1)..], out var h) || w is < 1 or > MaxSize || h is < 1 or > MaxSize)
        { error = $"size must be WIDTHxHEIGHT, each from 1 to {MaxSize}"; return false; }
        var scale = 1;
        if (q.ContainsKey("scale") && (!TryInt(q["scale"], out scale) || scale is not (1 or 2))) { error = "scale must be 1 or 2"; return false; }
        var type = MapType.Roadmap;
        if (q.ContainsKey("maptype") && !TryType(One(q["maptype"]), out type)) { error = "maptype must be roadmap, satellite, terrain or hybrid"; return false; }
        if (q.ContainsKey("sensor") && One(q["sensor"]) is not ("true" or "false")) { error = "sensor must be true or false"; return false; }
        request = new StaticMapRequest(lat, lon, zoom, w, h, scale, type);
        return true;
    }

    /// <summary>
    /// A parameter given twice counts as missing, so "zoom=3&amp;zoom=4" is refused rather than one
    /// value being picked.
    /// </summary>
    static string? One(Microsoft.Extensions.Primitives.StringValues v) => v.Count == 1 ? v[0] : null;

    /// <summary>
    /// Accepts digits only, with no sign, space or separator, and at most nine of them, so a number
    /// padded with zeros to ten digits is refused.
    /// </summary>
    static bool TryInt(string? s, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && s!.Length <= 9;

    static bool TryInt(Microsoft.Extensions.Primitives.StringValues s, out int v) => TryInt(One(s), out v);

    static bool TryType(string? s, out MapType t)
    {
        t = MapType.Roadmap;
        // one name only: the enum parser would also take numbers and "a,b" combinations
        var name = Enum.GetNames<MapType>().FirstOrDefault(n => string.Equals(n, s, StringComparison.OrdinalIgnoreCase));
        // The name found is the enum's own spelling, so the case-sensitive parse succeeds:
        // "satellite" is matched to Satellite first.
        return name is not null && Enum.TryParse(name, out t);
    }

    /// <summary>A "latitude,longitude" pair, or else a place name known to <paramref name="places"/>.</summary>
    public static bool TryPoint(Microsoft.Extensions.Primitives.StringValues v, PlaceIndex? places, out double lat, out double lon)
    {
        if (TryLatLon(v, out lat, out lon)) return true;
        // Reached also for pairs out of range: "95,10" is then looked up as a place name. A valid
        // pair is never treated as a name.
        if (places?.Find(One(v)) is not { } p) return false;
        (lat, lon) = (p.Latitude, p.Longitude);
        return true;
    }

    public static bool TryLatLon(Microsoft.Extensions.Primitives.StringValues v, out double lat, out double lon)
    {
        lat = lon = 0;
        var s = One(v);
        var parts = s?.Split(',');
        // The checks run left to right, so the output values may be partly filled on failure and
        // count only on true. "52.5, 13.4" passes because the parts are trimmed; "NaN" parses as a
        // number but fails the range test.
        return parts is { Length: 2 }
            && double.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out lat)
            && double.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out lon)
            && lat is >= -90 and <= 90 && lon is >= -180 and <= 180;
    }
}
