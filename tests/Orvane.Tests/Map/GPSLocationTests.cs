/*
 * Checks when GPSLocation broadcasts positions through onGPSUpdate and when it gives up. Setup
 * installs a location provider, runs one frame and fetches the instance; a test then calls
 * StartGPS and advances game time, with Listen collecting the broadcasts in _fixes. The end of the
 * routine is seen from outside by _gm.noGps becoming active. ControlledProvider lets a test choose
 * the moment of a fix or a failure, and the second class feeds the same path from a gpsd process.
 */
using Orvane.Tests.Support;
using Velto;

namespace Orvane.Tests.Map;

/// <summary>The camera is refused so the manager itself starts nothing; the tests drive GPSLocation.</summary>
public class GPSLocationTests() : HuntTest("camera")
{
    /// <summary>
    /// Start only stores the feed and publishes nothing, so the service stays unready until a test
    /// calls Fix. Fix and Fail need Start to have run, because the feed is null before that.
    /// </summary>
    sealed class ControlledProvider : ILocationProvider
    {
        LocationFeed? _feed;
        public void Start(LocationFeed feed, double now) => _feed = feed;
        public void Update(double now) { }
        public void Stop() { }
        public void Fix(double lat, double lon) => _feed!.Publish(lat, lon);
        public void Fail() => _feed!.Fail("receiver lost");
    }

    readonly List<(double Lat, double Lon, double RealTime)> _fixes = new();
    GameManager _gm = null!;
    GPSLocation _gps = null!;

    /// <summary>
    /// The instance is read only after a frame has run with the new provider. StartGPS is left to
    /// the test, which may want to subscribe first.
    /// </summary>
    GPSLocation Setup(ILocationProvider provider, double frameStep = FrameStep)
    {
        Clock.FrameStep = frameStep;
        _gm = BuildManager();
        Devices.Location.SetProvider(provider);
        Runner.RunFrames(1);
        _gps = GPSLocation.instance!;
        return _gps;
    }

    /// <summary>
    /// The time stored is real time, which goes on at time scale zero, so gaps can be measured
    /// there too. A second call would record each fix twice.
    /// </summary>
    void Listen() => GPSLocation.onGPSUpdate += (lat, lon) => _fixes.Add((lat, lon, Engine.Time.RealtimeAsDouble));

    [Fact]
    public void Service_never_ready_ends_after_ten_half_second_waits()
    {
        Setup(new ControlledProvider()).StartGPS();
        // Ten waits of 0.5 s end at 5.0 s, so 4.9 s is just before the end and 5.1 s just after
        // it.
        RunGameSeconds(4.9);
        Assert.False(_gm.noGps!.ActiveSelf);
        RunGameSeconds(0.2);
        Assert.True(_gm.noGps!.ActiveSelf);
        Assert.False(LogHas("Unable to determine device location"));
    }

    [Fact]
    public void Ready_during_the_tenth_wait_still_ends()
    {
        var p = new ControlledProvider();
        Setup(p).StartGPS();
        Listen();
        // The tenth wait runs from 4.5 to 5.0 s, so this fix arrives inside it. The service is
        // then running, yet the waits are used up and nothing is broadcast.
        RunGameSeconds(4.75);
        p.Fix(1, 2);
        Assert.Equal(LocationServiceStatus.Running, Devices.Location.Status);
        RunGameSeconds(0.5);
        Assert.True(_gm.noGps!.ActiveSelf);
        Assert.Empty(_fixes);
    }

    [Fact]
    public void Initialising_waits_stand_still_at_time_scale_zero()
    {
        Setup(new ControlledProvider()).StartGPS();
        Time.TimeScale = 0;
        // Ten seconds would outlast all the waits if they counted real time.
        RunGameSeconds(10);
        Assert.False(_gm.noGps!.ActiveSelf);
        Time.TimeScale = 1;
        RunGameSeconds(5.1);
        Assert.True(_gm.noGps!.ActiveSelf);
    }

    [Fact]
    public void Broadcasts_are_one_thirtieth_of_real_time_apart_even_at_time_scale_zero()
    {
        const double step = 0.001;
        Setup(new FixedLocationProvider(24.662, 121.735), step);
        Listen();
        Time.TimeScale = 0;
        _gps.StartGPS();
        // A thousand frames of 1 ms make one second. A wait of 33.3 ms ends on the 34th frame,
        // which gives about 29 broadcasts after the immediate first one.
        Runner.RunFrames(1000);
        Assert.InRange(_fixes.Count, 28, 31);
        var gaps = _fixes.Zip(_fixes.Skip(1), (a, b) => b.RealTime - a.RealTime).ToList();
        // A wait can end only on a frame, so a gap may exceed 1/30 s by up to one step but never
        // fall short.
        Assert.All(gaps, g => Assert.InRange(g, 1.0 / 30 - 1e-9, 1.0 / 30 + step + 1e-9));
    }

    [Fact]
    public void Running_service_broadcasts_before_any_wait()
    {
        Setup(new FixedLocationProvider(24.662, 121.735));
        Listen();
        _gps.StartGPS();
        Assert.Single(_fixes); // in the call itself, before any wait
        Runner.RunFrames(1);
        Assert.Single(_fixes);
    }

    [Fact]
    public void Latitude_carries_single_precision()
    {
        Setup(new FixedLocationProvider(22.123456789, 121.987654321));
        Listen();
        _gps.StartGPS();
        Runner.RunFrames(1);
        Assert.Equal((double)(float)22.123456789, _fixes[0].Lat);
        // Guards the choice of input: a number that single precision holds exactly would pass the
        // line above without any narrowing.
        Assert.NotEqual(22.123456789, _fixes[0].Lat);
        Assert.Equal((double)(float)121.987654321, _gps.Longitude);
    }

    [Fact]
    public void A_second_StartGPS_is_ignored()
    {
        Setup(new FixedLocationProvider(1, 2));
        Listen();
        _gps.StartGPS();
        _gps.StartGPS();
        RunGameSeconds(1);
        Assert.True(_gps.isInit);
        Assert.InRange(_fixes.Count, 20, 31); // one routine: about 30 a second, not 60
    }

    [Fact]
    public void Without_subscribers_the_location_still_updates()
    {
        Setup(new FixedLocationProvider(24.5, 121.5));
        _gps.StartGPS();
        Runner.RunFrames(2);
        var here = GPSLocation.GetCurrentLocation();
        Assert.Same(_gps.location, here);
        // 24.5 and 121.5 are exact in single precision, so no tolerance is needed.
        Assert.Equal((24.5, 121.5), (here.Latitude, here.Longitude));
        Assert.Equal(0, here.Altitude);
    }

    [Fact]
    public void Failure_logs_and_ends_keeping_the_last_fix()
    {
        var p = new ControlledProvider();
        Setup(p).StartGPS();
        p.Fix(24.5, 121.5);
        // Longer than one half-second wait, so the routine has found the service running and taken
        // the fix before the failure.
        RunGameSeconds(0.6);
        p.Fail();
        RunGameSeconds(0.1);
        Assert.True(LogHas("Unable to determine device location"));
        Assert.True(_gm.noGps!.ActiveSelf);
        Assert.Equal(24.5, _gps.Latitude);
    }

    [Fact]
    public void Location_switched_off_by_the_user_ends()
    {
        Setup(new FixedLocationProvider(1, 2)).StartGPS();
        RunGameSeconds(0.2);
        Assert.False(_gm.noGps!.ActiveSelf);
        // The user's setting is checked while broadcasts run, not only at the start, and switching
        // it off is not logged as a failure.
        Devices.Location.IsEnabledByUser = false;
        RunGameSeconds(0.1);
        Assert.True(_gm.noGps!.ActiveSelf);
        Assert.False(LogHas("Unable to determine device location"));
    }
}

/// <summary>Fixes from a gpsd daemon (Debian's gpsfake replaying an NMEA log) reach the game's subscribers.</summary>
public class GPSLocationFromGpsdTests() : HuntTest("camera")
{
    [GpsfakeFact]
    public void Gpsd_fixes_reach_onGPSUpdate()
    {
        using var gpsd = new Gpsfake(Gpsfake.FixtureFile);
        var gm = BuildManager();
        Runner.RunFrames(1);
        Devices.Location.SetProvider(new GpsdLocationProvider("127.0.0.1", gpsd.Port));
        // The service is started and awaited before StartGPS, whose own waits give up after about
        // five game seconds, while the replay needs an unknown time.
        Devices.Location.Start(10, 10);
        // gpsfake replays at its own pace, slower on a busy machine: the wait only guards a hang
        Assert.True(Gpsfake.WaitFor(() => Devices.Location.Status == LocationServiceStatus.Running, TimeSpan.FromSeconds(120)),
            "no fix from gpsd: " + Devices.Location.Error);
        var fixes = new List<(double, double)>();
        // Subscribed before StartGPS, since a running service is broadcast within that call.
        GPSLocation.onGPSUpdate += (lat, lon) => fixes.Add((lat, lon));
        GPSLocation.instance!.StartGPS();
        RunGameSeconds(0.5);
        Assert.NotEmpty(fixes);
        Assert.All(fixes, f =>
        {
            Assert.InRange(f.Item1, 22.895, 22.897);
            Assert.InRange(f.Item2, 121.079, 121.080);
        });
        Assert.False(gm.noGps!.ActiveSelf);
    }
}
