/*
 * Checks how LocationService moves between Stopped, Running and Failed, how it passes on the fixes
 * of fixed, replayed and key-driven providers, and how LocationProviders.FromSource turns a source
 * string into a provider. Service pairs a service with a hand-set clock, so no test waits for real
 * time. A test sets Now and then calls Update, because moving the clock alone leaves the service's
 * data as it was.
 */
using System.Numerics;

namespace Velto.Tests.Devices;

public class LocationServiceTests
{
    sealed class FakeClock
    {
        /// <summary>
        /// In seconds: a walk of one unit covers WalkingSpeed metres.
        /// </summary>
        public double Now;
    }

    /// <summary>
    /// The Clock lambda reads the field at each call, so a later change to the returned clock
    /// reaches the service that is already built.
    /// </summary>
    static (LocationService, FakeClock) Service(ILocationProvider provider)
    {
        var clock = new FakeClock();
        return (new LocationService(provider) { Clock = () => clock.Now }, clock);
    }

    [Fact]
    public void Fixed_provider_runs_at_once_with_float_precision()
    {
        var (s, _) = Service(new FixedLocationProvider(22.123456789, 121.987654321));
        Assert.Equal(LocationServiceStatus.Stopped, s.Status);
        s.Start(10, 10);
        Assert.Equal(LocationServiceStatus.Running, s.Status);
        // LastData holds single precision. Casting the expected value rounds it the same way, so
        // the exact comparison holds although a float cannot carry all these digits.
        Assert.Equal((float)22.123456789, s.LastData.Latitude);
        Assert.Equal((float)121.987654321, s.LastData.Longitude);
        s.Stop();
        Assert.Equal(LocationServiceStatus.Stopped, s.Status);
    }

    [Fact]
    public void Disabled_by_user_does_not_start()
    {
        var (s, _) = Service(new FixedLocationProvider(1, 2));
        s.IsEnabledByUser = false;
        s.Start();
        Assert.Equal(LocationServiceStatus.Stopped, s.Status);
    }

    [Fact]
    public void Replay_follows_recorded_pace_and_stays_at_the_end()
    {
        // The first number of a point is its time in seconds from the start of the replay, so
        // these points fall due at 0, 1 and 3.
        TrackPoint[] track = [new(0, 10, 20, 0), new(1, 11, 21, 0), new(3, 12, 22, 0)];
        var (s, clock) = Service(new TrackReplayProvider("test", () => track));
        // Starting at 100 shows that the pace counts from Start and not from clock zero. At 100.9
        // the point due after 1 second is still ahead, and the position is not interpolated
        // towards it.
        clock.Now = 100;
        s.Start();
        Assert.Equal(10f, s.LastData.Latitude);
        clock.Now = 100.9; s.Update();
        Assert.Equal(10f, s.LastData.Latitude);
        clock.Now = 101.0; s.Update();
        Assert.Equal(11f, s.LastData.Latitude);
        clock.Now = 110; s.Update();
        Assert.Equal(12f, s.LastData.Latitude);
        Assert.Equal(LocationServiceStatus.Running, s.Status);
    }

    [Fact]
    public void Provider_that_cannot_start_fails_the_service()
    {
        // The track is empty, so there is no first fix to start with. The name given to the
        // provider must turn up in the error.
        var (s, _) = Service(new TrackReplayProvider("empty.nmea", () => []));
        s.Start();
        Assert.Equal(LocationServiceStatus.Failed, s.Status);
        Assert.Contains("empty.nmea", s.Error);
    }

    [Fact]
    public void Fixes_closer_than_the_update_distance_keep_the_last_one()
    {
        var dir = Vector2.Zero;
        var walk = new WalkLocationProvider(22.75, 121.15, () => dir);
        var (s, clock) = Service(walk);
        // The second argument is the update distance in metres. LastData waits until a fix lies
        // that far from the last one it kept, while LatestData takes the new fix regardless.
        s.Start(10, 10);
        var start = s.LastData;
        dir = new Vector2(1, 0);
        for (int i = 1; i <= 50; i++) { clock.Now = i * 0.1; s.Update(); } // 7 m east
        Assert.Equal(start, s.LastData);
        Assert.Equal((float)walk.Longitude, s.LatestData.Longitude); // the newest fix is there all the same
        Assert.True(s.LatestData.Longitude > start.Longitude);
        // Picks up at 5.1 s where the first loop ended. At 1.4 m per second the 10 m are passed
        // near i = 72, measured from the starting fix, since nothing was kept in between.
        for (int i = 51; i <= 80; i++) { clock.Now = i * 0.1; s.Update(); } // 11.2 m east
        Assert.NotEqual(start.Longitude, s.LastData.Longitude);
    }

    [Fact]
    public void Walk_moves_at_walking_speed_while_a_key_is_held()
    {
        var dir = Vector2.Zero;
        var walk = new WalkLocationProvider(22.75, 121.15, () => dir);
        var (s, clock) = Service(walk);
        s.Start(10, 0);
        Assert.Equal(LocationServiceStatus.Running, s.Status);
        dir = new Vector2(0, 1);
        // Ten steps of 0.1 s make one second, so the metres walked north equal the speed itself.
        for (int i = 1; i <= 10; i++)
        {
            clock.Now = i * 0.1;
            s.Update();
        }
        var (east, north) = Velto.Geo.Location.EastNorth(22.75, 121.15, walk.Latitude, walk.Longitude);
        Assert.Equal(WalkLocationProvider.WalkingSpeed, north, 3);
        Assert.Equal(0, east, 6);
        // The direction is cleared before the clock jumps, so the four seconds up to 5 must add no
        // distance.
        dir = Vector2.Zero;
        clock.Now = 5; s.Update();
        Assert.Equal(WalkLocationProvider.WalkingSpeed, Velto.Geo.Location.EastNorth(22.75, 121.15, walk.Latitude, walk.Longitude).North, 3);
    }

    [Theory]
    [InlineData("", typeof(WalkLocationProvider))]
    [InlineData("walk", typeof(WalkLocationProvider))]
    [InlineData("fixed:22.75,121.15", typeof(FixedLocationProvider))]
    [InlineData("gpsd", typeof(GpsdLocationProvider))]
    [InlineData("gpsd:127.0.0.1:3000", typeof(GpsdLocationProvider))]
    public void Sources_choose_providers(string source, Type type)
    {
        Assert.IsType(type, LocationProviders.FromSource(source, (1, 2)));
    }

    /// <summary>
    /// The less obvious refusals: latitude 95 lies beyond 90 degrees, port 99999 is above 65535,
    /// and a host without a port is rejected although plain gpsd is accepted.
    /// </summary>
    [Theory]
    [InlineData("fixed:22.75", "fixed:LAT,LON")]
    [InlineData("fixed:95,10", "fixed:LAT,LON")]
    [InlineData("nmea:/no/such/file.nmea", "file not found")]
    [InlineData("gpx:", "needs a file")]
    [InlineData("gpsd:localhost", "HOST:PORT")]
    [InlineData("gpsd:localhost:99999", "HOST:PORT")]
    [InlineData("satellite", "walk | fixed")]
    public void Bad_sources_say_why(string source, string message)
    {
        var e = Assert.Throws<FormatException>(() => LocationProviders.FromSource(source, (0, 0)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_gpsd_source_carries_host_and_port()
    {
        var p = Assert.IsType<GpsdLocationProvider>(LocationProviders.FromSource("gpsd:127.0.0.1:4000", (0, 0)));
        Assert.Equal(("127.0.0.1", 4000), (p.Host, p.Port));
    }
}
