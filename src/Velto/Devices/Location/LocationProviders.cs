/*
 * Translates a location source text into a provider that is built but not yet started;
 * LocationService starts it later. The text splits at its first colon into a kind, matched without
 * regard to case, and a rest that each kind checks for itself. Bad input ends in a FormatException
 * worded for the command line.
 */
using System.Globalization;
using System.Numerics;

namespace Velto;

/// <summary>Builds a location provider from a command-line source.</summary>
public static class LocationProviders
{
    public const string Usage = "walk | fixed:LAT,LON | nmea:FILE | gpx:FILE | gpsd[:HOST:PORT]";

    /// <param name="source">walk, fixed:LAT,LON, nmea:FILE, gpx:FILE or gpsd[:HOST:PORT]; empty means walk.</param>
    /// <param name="walkStart">Where the walker starts.</param>
    /// <param name="walkDirection">Direction input for the walker (x east, y north); the arrow keys when null.</param>
    /// <param name="walkBoost">Held to walk faster; Shift when null.</param>
    /// <exception cref="FormatException">The source is not one of the forms above.</exception>
    public static ILocationProvider FromSource(string? source, (double Latitude, double Longitude) walkStart,
        Func<Vector2>? walkDirection = null, Func<bool>? walkBoost = null)
    {
        source = source?.Trim() ?? "";
        // Only the first colon separates, so the rest may hold more: "gpsd:pi:2947" gives "gpsd"
        // and "pi:2947".
        int colon = source.IndexOf(':');
        string kind = (colon < 0 ? source : source[..colon]).ToLowerInvariant();
        string rest = colon < 0 ? "" : source[(colon + 1)..];
        switch (kind)
        {
            case "" or "walk":
                return new WalkLocationProvider(walkStart.Latitude, walkStart.Longitude, walkDirection ?? WalkLocationProvider.ArrowKeys, walkBoost ?? WalkLocationProvider.ShiftHeld);
            case "fixed":
            {
                var parts = rest.Split(',');
                // The comma only separates the two values; decimals need a point, and "48,5,9,1"
                // is refused as four parts.
                if (parts.Length != 2 || !TryNumber(parts[0], out var lat) || !TryNumber(parts[1], out var lon))
                    throw new FormatException($"--location fixed:LAT,LON needs two numbers in degrees, got \"{rest}\"");
                if (Math.Abs(lat) > 90) throw new FormatException($"--location fixed:LAT,LON: latitude {parts[0].Trim()} is not within ±90 degrees");
                if (Math.Abs(lon) > 180) throw new FormatException($"--location fixed:LAT,LON: longitude {parts[1].Trim()} is not within ±180 degrees");
                return new FixedLocationProvider(lat, lon);
            }
            case "nmea":
                RequireFile(rest, kind);
                // Only the file's existence is checked here. Loading is handed over as a delegate,
                // so errors in the content surface when that runs, as a different exception type.
                return new TrackReplayProvider(rest, () => NmeaTrack.Load(rest));
            case "gpx":
                RequireFile(rest, kind);
                return new TrackReplayProvider(rest, () => GpxTrack.Load(rest));
            case "gpsd":
            {
                if (rest.Length == 0) return new GpsdLocationProvider();
                // The last colon marks the port, so "[::1]:2947" gives host "::1" once the
                // brackets are trimmed. A missing colon (-1) and an empty host (0) are both
                // refused, and NumberStyles.None rejects signs and spaces in the port.
                int sep = rest.LastIndexOf(':');
                if (sep <= 0 || !int.TryParse(rest[(sep + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
                    throw new FormatException($"--location gpsd:HOST:PORT needs a host and a port 1-65535, got \"{rest}\"");
                return new GpsdLocationProvider(rest[..sep].Trim('[', ']'), port);
            }
            default:
                throw new FormatException($"--location \"{source}\" is not one of: {Usage}");
        }
    }

    static void RequireFile(string path, string kind)
    {
        // Tested first so that an empty path gets its own message; a directory counts as not found
        // below.
        if (path.Length == 0) throw new FormatException($"--location {kind}:FILE needs a file");
        if (!File.Exists(path)) throw new FormatException($"--location {kind}: file not found: {path}");
    }

    /// <summary>
    /// The finite check matters to the range tests in FromSource: NaN compares false with any limit
    /// and would pass them.
    /// </summary>
    static bool TryNumber(string text, out double value) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
