/*
 * Checks how NMEA logs and GPX files are turned into timed track points. Single sentences go
 * through ParseSentence, which yields a fix or null, while Parse and Load build whole tracks whose
 * offsets count in seconds from the first point. The GPX tests cover the timing rules first and
 * then the errors that Load reports. The tests share no state apart from the Fixture path helper.
 */
namespace Velto.Tests.Devices;

public class TrackParsingTests
{
    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    [Fact]
    public void Nmea_log_gives_one_point_per_epoch_at_its_pace()
    {
        // Two sentence kinds can describe the same second, so the six points also prove that they
        // are merged rather than counted twice.
        var points = NmeaTrack.Load(Fixture("walk.nmea"));
        Assert.Equal(6, points.Count);
        Assert.Equal([0.0, 1, 2, 3, 4, 5], points.Select(p => p.Offset));
        // NMEA packs degrees and minutes into one number: 2253.7220 means 22 degrees and 53.7220
        // minutes, hence the division by 60.
        Assert.Equal(22 + 53.7220 / 60, points[0].Latitude, 9);
        Assert.Equal(121 + 4.7430 / 60, points[0].Longitude, 9);
        Assert.Equal(100, points[0].Altitude); // from GGA, kept when RMC of the same second follows
    }

    /// <summary>
    /// 4807.038 becomes 48 + 7.038 / 60 = 48.1173, and S or W negates the result. RMC carries no
    /// altitude, so null is expected there rather than zero. A missing checksum is accepted, but a
    /// wrong one is not.
    /// </summary>
    [Theory]
    [InlineData("$GPGGA,123519,4807.038,N,01131.000,E,1,08,0.9,545.4,M,46.9,M,,*47", 48.1173, 11.516667, 545.4)]
    [InlineData("$GNRMC,123519,A,4807.038,S,01131.000,W,022.4,084.4,230394,003.1,W*7B", -48.1173, -11.516667, null)]
    [InlineData("$GPGGA,123519,4807.038,N,01131.000,E,1,08,0.9,545.4,M,46.9,M,,", 48.1173, 11.516667, 545.4)] // no checksum
    public void Sentences_with_a_fix_parse(string sentence, double lat, double lon, double? alt)
    {
        var fix = NmeaTrack.ParseSentence(sentence);
        Assert.NotNull(fix);
        Assert.Equal(lat, fix.Value.Latitude, 4);
        Assert.Equal(lon, fix.Value.Longitude, 4);
        Assert.Equal(alt, fix.Value.Altitude);
        Assert.Equal(12 * 3600 + 35 * 60 + 19, fix.Value.TimeOfDay);
    }

    /// <summary>
    /// Some of these would pass a range check if a lenient number parser read them: minutes of
    /// "1e1" would be 10, and "-7.038" would still give a latitude near 47.88. The digits
    /// themselves must therefore be checked, not just the resulting value.
    /// </summary>
    [Theory]
    [InlineData("$GPGGA,123519,4807.038,N,01131.000,E,1,08,0.9,545.4,M,46.9,M,,*48")] // bad checksum
    [InlineData("$GPGGA,123519,4807.038,N,01131.000,E,0,00,,,M,,M,,")]              // quality 0: no fix
    [InlineData("$GPRMC,123519,V,4807.038,N,01131.000,E,022.4,084.4,230394,003.1,W")] // void
    [InlineData("$GPGSV,2,1,08,01,40,083,46,02,17,308,41,12,07,344,39,14,22,228,45*75")]
    [InlineData("$GPGGA,123519,,N,,E,1,08,0.9,545.4,M,46.9,M,,")]
    [InlineData("$GPGGA,123519,9907.038,N,01131.000,E,1,08,0.9,545.4,M,46.9,M,,")]   // latitude above 90
    [InlineData("$GPGGA,1235NaN,4807.038,N,01131.000,E,1,08,0.9,545.4,M,46.9,M,,")]  // seconds not a number
    [InlineData("$GPGGA,1235-1,4807.038,N,01131.000,E,1,08,0.9,545.4,M,46.9,M,,")]   // negative seconds
    [InlineData("$GPGGA,123519,48-7.038,N,01131.000,E,1,08,0.9,545.4,M,46.9,M,,")]   // negative minutes
    [InlineData("$GPGGA,123519,4807.038,N,0111e1,E,1,08,0.9,545.4,M,46.9,M,,")]      // exponent in minutes
    [InlineData("garbage")]
    public void Sentences_without_a_fix_are_skipped(string sentence)
    {
        Assert.Null(NmeaTrack.ParseSentence(sentence));
    }

    [Fact]
    public void Nmea_time_runs_on_past_midnight()
    {
        // The raw times are 86399 and 1 second of the day. The drop has to be read as a new day, 1
        // + 86400 - 86399 = 2, or the offset would be negative.
        var log = "$GPGGA,235959,2253.7220,N,12104.7430,E,1,08,0.9,10,M,0,M,,\n$GPGGA,000001,2253.7320,N,12104.7430,E,1,08,0.9,10,M,0,M,,\n";
        var points = NmeaTrack.Parse(new StringReader(log));
        Assert.Equal([0.0, 2.0], points.Select(p => p.Offset));
    }

    [Fact]
    public void Gpx_track_points_are_timed_from_the_first()
    {
        const string gpx = """
            <?xml version="1.0"?>
            <gpx version="1.1" xmlns="http://www.topografix.com/GPX/1/1">
              <trk><trkseg>
                <trkpt lat="22.75" lon="121.15"><ele>12.5</ele><time>2026-12-23T01:00:00Z</time></trkpt>
                <trkpt lat="22.7501" lon="121.1502"><time>2026-12-23T01:00:02.5Z</time></trkpt>
                <trkpt lat="22.7502" lon="121.1504"/>
              </trkseg></trk>
            </gpx>
            """;
        var points = GpxTrack.Parse(new StringReader(gpx));
        // The last point has no time and is placed one second after the one before it: 2.5 + 1 =
        // 3.5.
        Assert.Equal([0.0, 2.5, 3.5], points.Select(p => p.Offset));
        Assert.Equal(12.5, points[0].Altitude);
        Assert.Equal(121.1504, points[2].Longitude);
    }

    /// <summary>
    /// These texts declare no namespace, unlike the track above. The first still reaches the lat
    /// and lon error, so trkpt is found with or without one.
    /// </summary>
    [Theory]
    [InlineData("<gpx><trk><trkseg><trkpt lat=\"x\" lon=\"1\"/></trkseg></trk></gpx>", "lat and lon")]
    [InlineData("<gpx><trk>", "not valid GPX")]
    [InlineData("<gpx></gpx>", "no trkpt")]
    public void Bad_gpx_gives_a_clear_error(string text, string message)
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, text);
            var e = Assert.Throws<InvalidDataException>(() => GpxTrack.Load(path));
            Assert.Contains(message, e.Message);
            // Load has to add the path to the message, since a parser working on a reader has no
            // file name to report.
            Assert.Contains(path, e.Message);
        }
        finally { File.Delete(path); }
    }
}
