/*
 * Feeds a position fix through the static GPS callback and checks that the anchored object takes
 * over the new location and moves by the matching distance.
 */
using Orvane.Tests.Support;
using Velto;
using Velto.Geo;

namespace Orvane.Tests.Map;

public class TESTSettingLocationTests : HuntTest
{
    [Fact]
    public void Every_fix_moves_the_anchored_object()
    {
        var place = new GameObject("anchored").AddComponent<PlaceAtLocation>();
        place.DevicePosition = () => (24.662, 121.735);
        var test = new GameObject("test").AddComponent<TESTSettingLocation>();
        test.location = place;
        Runner.RunFrames(1);
        // The callback is null until something subscribes, so the components must exist before
        // this call.
        GPSLocation.onGPSUpdate!.Invoke(24.663, 121.736);
        Assert.True(LogHas("update GPS"));
        Assert.Same(test.l, place.Location);
        Assert.Same(test.l, place.LocationOptions.LocationInput.Location);
        Assert.Equal((24.663, 121.736), (test.l.Latitude, test.l.Longitude));
        Runner.RunFrames(1);
        // Only X and Z count as ground distance, here roughly 150 m, compared after rounding to
        // whole metres.
        Assert.Equal(Location.HorizontalDistance(new Location(24.662, 121.735), test.l),
            new System.Numerics.Vector2(place.Transform.Position.X, place.Transform.Position.Z).Length(), 0);
    }
}
