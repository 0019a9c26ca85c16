/*
 * Tests the start of the game with all permissions granted, with the camera refused and with
 * location refused. The base class gets the name of the refused permission, and each test builds a
 * manager, runs the first frame and then lets game time pass. Only the granted case starts
 * location and the request chain; a refusal shows its own notice and stops there.
 */
using Orvane.Tests.Support;
using Velto;

namespace Orvane.Tests.Game;

public class StartUpGrantedTests : HuntTest
{
    readonly FakeBackend _backend = new();

    [Fact]
    public void Both_granted_starts_location_and_chain_one_second_after_the_first_frame()
    {
        var gm = BuildManager(Config(_backend.Server));
        // The provider has to be in place before the location service starts, about one second
        // later.
        Devices.Location.SetProvider(new FixedLocationProvider(24.662, 121.735));
        Runner.RunFrames(1);
        Assert.True(LogHas("Permission request: "));
        // Permissions already granted are not asked for again, although the request step itself is
        // logged.
        Assert.False(Engine.Permissions.WasRequested(Permissions.Camera));
        Assert.False(Engine.Permissions.WasRequested(Permissions.FineLocation));
        RunGameSeconds(0.9);
        Assert.Equal(LocationServiceStatus.Stopped, Devices.Location.Status);
        // 0.9 s and then 0.2 s more bracket the one second delay: still stopped before it, running
        // after it.
        RunGameSeconds(0.2);
        Assert.Equal(LocationServiceStatus.Running, Devices.Location.Status);
        Assert.True(RunUntil(() => LogHas("GetCollected :") && LogHas(" Finish") && gm.collected != null));
        // The exact list fixes the order of the chain and shows that the chests are not fetched at
        // this point.
        Assert.Equal(["/token", "/handbook", "/collected"], _backend.Paths);
        Assert.False(gm.noCam!.ActiveSelf || gm.noGps!.ActiveSelf || gm.noNet!.ActiveSelf || gm.alert!.ActiveSelf);
    }

    [Fact]
    public void Manager_keeps_itself_and_sets_frame_rate()
    {
        var gm = BuildManager();
        Assert.Same(gm, GameManager.gm);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Empty(gm.recordCache.collectBallonID);
        Assert.True(gm.canClick);
        Assert.Equal(50000, gm.limitFindPath);
    }

    public override void Dispose()
    {
        _backend.Dispose();
        base.Dispose();
    }
}

public class StartUpCameraRefusedTests() : HuntTest("camera")
{
    [Fact]
    public void Only_noCam_is_shown_and_nothing_starts()
    {
        var gm = BuildManager();
        Runner.RunFrames(1);
        Assert.True(Engine.Permissions.WasRequested(Permissions.Camera));
        // Goes past the one second mark at which a granted start would begin, so the missing log
        // line means something.
        RunGameSeconds(1.1);
        Assert.True(gm.noCam!.ActiveSelf);
        Assert.False(gm.noGps!.ActiveSelf);
        Assert.Equal(LocationServiceStatus.Stopped, Devices.Location.Status);
        Assert.False(LogHas("GetToken :"));
    }
}

public class StartUpLocationRefusedTests() : HuntTest("location")
{
    [Fact]
    public void Only_noGps_is_shown_and_nothing_starts()
    {
        var gm = BuildManager();
        Runner.RunFrames(1);
        Assert.True(Engine.Permissions.WasRequested(Permissions.FineLocation));
        // Only the permission that is missing is asked for.
        Assert.False(Engine.Permissions.WasRequested(Permissions.Camera));
        RunGameSeconds(1.1);
        Assert.True(gm.noGps!.ActiveSelf);
        Assert.False(gm.noCam!.ActiveSelf);
        Assert.False(GPSLocation.instance!.isInit);
        Assert.False(LogHas("GetToken :"));
    }
}
