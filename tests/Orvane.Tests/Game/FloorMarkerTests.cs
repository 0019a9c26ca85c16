/*
 * Tests the floor marker against a simulated floor 1.5 m below the camera, and again with no
 * backend. Scene builds session, raycaster, camera, indicator and a kept object, wires them to the
 * marker and runs a few frames, so that the tests only need to read the resulting poses.
 */
using System.Numerics;
using Orvane.Tests.Support;
using Velto;
using Velto.XR;

namespace Orvane.Tests.Game;

public class FloorMarkerTests() : HuntTest("location")
{
    (ARTapToPlaceObject Marker, GameObject Indicator, GameObject Kept) Scene(bool ar)
    {
        // Without a backend the session and raycaster components still exist, but no floor is ever
        // hit.
        if (ar) ARSystem.For(Engine).Backend = new SimulatedARBackend { FloorHeight = -1.5f };
        new GameObject("AR Session").AddComponent<ARSession>();
        new GameObject("AR Origin").AddComponent<ARRaycastManager>();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Rotation = MathV.Euler(45, 90, 0); // looking east and down
        var indicator = new GameObject("Indicator");
        var kept = new GameObject("Kept");
        // The height 7 is far from the floor, so a change of Y is plain, while X and Z must
        // survive.
        kept.Transform.Position = new Vector3(3, 7, 4);
        var marker = new GameObject("Marker").AddComponent<ARTapToPlaceObject>();
        marker.placementIndicator = indicator;
        marker.main = camera;
        marker.fixYObjects.Add(kept);
        Runner.RunFrames(4);
        return (marker, indicator, kept);
    }

    [Fact]
    public void The_marker_stands_on_the_floor_ahead_facing_along_the_flat_view_and_keeps_objects_at_its_height()
    {
        var (marker, indicator, kept) = Scene(ar: true);
        Assert.True(marker.placementPoseIsValid);
        Assert.True(indicator.ActiveSelf);
        var p = indicator.Transform.Position;
        // At 45° the ray travels as far forward as it falls: 1.5 down gives 1.5 along X, the
        // direction of a 90° yaw.
        Assert.Equal(1.5f, p.X, 2); // 45° down from 1.5 m above the floor
        Assert.Equal(-1.5f, p.Y, 3);
        Assert.Equal(0, p.Z, 2);
        var forward = indicator.Transform.Forward;
        // The camera looks along about (0.71, -0.71, 0); dropping Y and normalising gives (1, 0,
        // 0), so the indicator stays level.
        Assert.Equal(1, forward.X, 3);
        Assert.Equal(0, forward.Y, 3);
        Assert.Equal(new Vector3(3, -1.5f, 4), kept.Transform.Position);
    }

    [Fact]
    public void Without_an_ar_session_the_marker_hides_and_nothing_moves()
    {
        var (marker, indicator, kept) = Scene(ar: false);
        Assert.False(marker.placementPoseIsValid);
        Assert.False(indicator.ActiveSelf);
        Assert.Equal(new Vector3(3, 7, 4), kept.Transform.Position);
    }
}
