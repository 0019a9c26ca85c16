/*
 * Turns GPX track points into a list whose offsets count seconds from the first timed point and
 * never decrease. Parse does the reading and may return an empty list; Load opens the file,
 * refuses an empty track and puts the path into error messages.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Velto;

/// <summary>Reads track points (<c>trkpt</c>, with <c>ele</c> and <c>time</c>) from a GPX file.</summary>
public static class GpxTrack
{
    /// <summary>Seconds between points that carry no time.</summary>
    public const double UntimedStep = 1.0;

    public static List<TrackPoint> Parse(TextReader text)
    {
        // A document with a DTD raises XmlException, and no external resource is resolved.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var xml = XmlReader.Create(text, settings);
        var doc = XDocument.Load(xml, LoadOptions.SetLineInfo);
        var points = new List<TrackPoint>();
        DateTimeOffset? first = null;
        // Comparing local names accepts any GPX namespace version, or none.
        foreach (var pt in doc.Descendants().Where(e => e.Name.LocalName == "trkpt"))
        {
            if (!TryDegrees((string?)pt.Attribute("lat"), 90, out var lat) || !TryDegrees((string?)pt.Attribute("lon"), 180, out var lon))
                throw new InvalidDataException($"line {((IXmlLineInfo)pt).LineNumber}: trkpt needs lat and lon in degrees");
            double ele = double.TryParse(Child(pt, "ele"), NumberStyles.Float, CultureInfo.InvariantCulture, out var e) ? e : 0;
            double offset;
            if (DateTimeOffset.TryParse(Child(pt, "time"), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t))
            {
                first ??= t;
                offset = (t - first.Value).TotalSeconds;
            }
            else offset = points.Count == 0 ? 0 : points[^1].Offset + UntimedStep;
            // Holds a point that goes back in time at its predecessor's offset: times of 0, 5 and
            // 3 s give 0, 5, 5, and an untimed point after them gets 6.
            if (points.Count > 0 && offset < points[^1].Offset) offset = points[^1].Offset;
            points.Add(new TrackPoint(offset, lat, lon, ele));
        }
        return points;
    }

    public static List<TrackPoint> Load(string path)
    {
        using var reader = new StreamReader(path);
        List<TrackPoint> points;
        // Both kinds of failure leave as InvalidDataException, so callers have one type to catch
        // for bad content.
        try { points = Parse(reader); }
        catch (XmlException e) { throw new InvalidDataException($"{path}: not valid GPX ({e.Message})", e); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{path}: {e.Message}", e); }
        if (points.Count == 0) throw new InvalidDataException($"{path}: no trkpt elements found");
        return points;
    }

    static string? Child(XElement e, string name) => e.Elements().FirstOrDefault(c => c.Name.LocalName == name)?.Value.Trim();

    /// <summary>
    /// NaN is refused too, since its comparison with the limit is false.
    /// </summary>
    static bool TryDegrees(string? text, double limit, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && Math.Abs(value) <= limit;
}
