using System.Globalization;

namespace Velto;

/// <summary>Reads position fixes from NMEA 0183 sentences (GGA and RMC, any talker).</summary>
public static class NmeaTrack
{
    /// <summary>
    /// Parses a whole NMEA log into track points timed from the first fix. Sentences with a bad
    /// checksum, no fix or unknown type are skipped. A GGA and an RMC of the same second give one point.
    /// </summary>
    public static List<TrackPoint> Parse(TextReader reader)
    {
        var points = new List<TrackPoint>();
        double? firstTime = null;
        double dayOffset = 0, lastTimeOfDay = -1;
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            var fix = ParseSentence(line);
            if (fix == null) continue;
            var f = fix.Value;
            if (f.TimeOfDay < lastTimeOfDay - 43200) dayOffset += 86400; // past midnight
            lastTimeOfDay = f.TimeOfDay;
            double t = dayOffset + f.TimeOfDay;
            firstTime ??= t;
            double offset = t - firstTime.Value;
            if (points.Count > 0 && Math.Abs(points[^1].Offset - offset) < 1e-6)
            {
                var prev = points[^1];
                // Same epoch from another sentence: keep the position, take an altitude if we lacked one.
                points[^1] = prev with { Altitude = f.Altitude ?? prev.Altitude };
                continue;
            }
            if (points.Count > 0 && offset < points[^1].Offset) offset = points[^1].Offset;
            points.Add(new TrackPoint(offset, f.Latitude, f.Longitude, f.Altitude ?? 0));
        }
        return points;
    }

    public static List<TrackPoint> Load(string path)
    {
        using var reader = new StreamReader(path);
        var points = Parse(reader);
        if (points.Count == 0) throw new InvalidDataException($"{path}: no GGA or RMC position fixes found");
        return points;
    }

    // Time and coordinate fields are plain decimals: no sign or exponent (NaN is refused where they are read).
    const NumberStyles Unsigned = NumberStyles.AllowDecimalPoint;

    public readonly record struct Fix(double TimeOfDay, double Latitude, double Longitude, double? Altitude, DateOnly? Date);

    /// <summary>One sentence to a fix, or null when it is not a valid GGA/RMC with a position.</summary>
    public static Fix? ParseSentence(string sentence)
    {
        var s = sentence.Trim();
        if (s.Length < 7 || (s[0] != '$' && s[0] != '!')) return null;
        int star = s.LastIndexOf('*');
        if (star > 0)
        {
            if (star + 3 > s.Length || !byte.TryParse(s.AsSpan(star + 1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var expected))
                return null;
            byte sum = 0;
            for (int i = 1; i < star; i++) sum ^= (byte)s[i];
            if (sum != expected) return null;
            s = s[..star];
        }
        var f = s.Split(',');
        var type = f[0].Length >= 6 ? f[0][^3..] : "";
        return type switch
        {
            "GGA" => Gga(f),
            "RMC" => Rmc(f),
            _ => null,
        };
    }

    // $xxGGA,time,lat,N,lon,E,quality,sats,hdop,alt,M,...
    static Fix? Gga(string[] f)
    {
        if (f.Length < 10) return null;
        if (!int.TryParse(f[6], NumberStyles.Integer, CultureInfo.InvariantCulture, out var quality) || quality == 0) return null;
        if (!TryTime(f[1], out var t) || !TryCoord(f[2], f[3], 2, out var lat) || !TryCoord(f[4], f[5], 3, out var lon)) return null;
        double? alt = double.TryParse(f[9], NumberStyles.Float, CultureInfo.InvariantCulture, out var a) ? a : null;
        return new Fix(t, lat, lon, alt, null);
    }

    // $xxRMC,time,status,lat,N,lon,E,speed,course,date,...
    static Fix? Rmc(string[] f)
    {
        if (f.Length < 10 || f[2] != "A") return null;
        if (!TryTime(f[1], out var t) || !TryCoord(f[3], f[4], 2, out var lat) || !TryCoord(f[5], f[6], 3, out var lon)) return null;
        DateOnly? date = DateOnly.TryParseExact(f[9], "ddMMyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;
        return new Fix(t, lat, lon, null, date);
    }

    static bool TryTime(string text, out double seconds)
    {
        seconds = 0;
        if (text.Length < 6) return false;
        if (!int.TryParse(text.AsSpan(0, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
            !int.TryParse(text.AsSpan(2, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var m) ||
            !double.TryParse(text.AsSpan(4), Unsigned, CultureInfo.InvariantCulture, out var s))
            return false;
        if (h > 23 || m > 59 || !double.IsFinite(s) || s >= 61) return false;
        seconds = h * 3600 + m * 60 + s;
        return true;
    }

    // ddmm.mmmm / dddmm.mmmm with hemisphere
    static bool TryCoord(string text, string hemi, int degreeDigits, out double value)
    {
        value = 0;
        if (text.Length < degreeDigits + 2) return false;
        if (!int.TryParse(text.AsSpan(0, degreeDigits), NumberStyles.None, CultureInfo.InvariantCulture, out var deg) ||
            !double.TryParse(text.AsSpan(degreeDigits), Unsigned, CultureInfo.InvariantCulture, out var min) || !double.IsFinite(min) || min >= 60)
            return false;
        value = deg + min / 60;
        switch (hemi)
        {
            case "N" or "E": break;
            case "S" or "W": value = -value; break;
            default: return false;
        }
        return Math.Abs(value) <= (degreeDigits == 2 ? 90 : 180);
    }
}
