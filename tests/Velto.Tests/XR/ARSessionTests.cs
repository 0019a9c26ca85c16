/*
 * Runs AR sessions against the engine's frame loop and checks the resulting state, raycast hits
 * and camera pose. Tests that need AR assign a simulated backend before adding the session
 * component, then run a few frames so that startup can finish before they assert. The first test
 * assigns no backend and expects startup to end unsupported.
 */
using System.Numerics;
using Velto.XR;

namespace Velto.Tests.XR;

public class ARSessionTests : EngineTest
{
    /// <summary>
    /// Reused across raycasts, with assertions reading index 0, so a successful Raycast must
    /// replace old results rather than append to them.
    /// </summary>
    readonly List<ARRaycastHit> _hits = new();

    [Fact]
    public void Without_ar_support_the_check_ends_unsupported_and_nothing_is_hit()
    {
        var states = new List<ARSessionState>();
        // Subscribing before the session exists lets the exact list comparison below catch the
        // first transition too.
        ARSystem.For(Engine).StateChanged += states.Add;
        new GameObject("session").AddComponent<ARSession>();
        Runner.RunFrames(3);
        Assert.Equal([ARSessionState.CheckingAvailability, ARSessionState.Unsupported], states);
        var rays = new GameObject("rays").AddComponent<ARRaycastManager>();
        Assert.False(rays.Raycast(new Ray(Vector3.Zero, -Vector3.UnitY), _hits));
    }

    [Fact]
    public void A_simulated_session_tracks_and_finds_its_floor_plane()
    {
        var sim = new SimulatedARBackend { FloorHeight = -1.5f };
        ARSystem.For(Engine).Backend = sim;
        new GameObject("session").AddComponent<ARSession>();
        Runner.RunFrames(3);
        Assert.Equal(ARSessionState.SessionTracking, ARSession.State);
        var rays = new GameObject("rays").AddComponent<ARRaycastManager>();
        // straight down from 1 m above the floor, then a shallow ray landing 30 m out, beyond the outline
        Assert.True(rays.Raycast(new Ray(new Vector3(1, 0, 2), -Vector3.UnitY), _hits, TrackableType.PlaneWithinPolygon));
        Assert.Equal(new Vector3(1, -1.5f, 2), _hits[0].Pose.Position);
        Assert.Equal(1.5f, _hits[0].Distance, 4);
        // Dropping 1.5 over 30 forward, this ray meets the floor plane at z = 30. The polygon-only
        // mask must reject that point, and adding the infinity flag must accept it.
        var shallow = new Ray(Vector3.Zero, Vector3.Normalize(new Vector3(0, -1.5f, 30)));
        Assert.False(rays.Raycast(shallow, _hits, TrackableType.PlaneWithinPolygon));
        Assert.True(rays.Raycast(shallow, _hits, TrackableType.PlaneWithinPolygon | TrackableType.PlaneWithinInfinity));
        Assert.Equal(TrackableType.PlaneWithinInfinity, _hits[0].HitType);
        Assert.False(rays.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), _hits)); // looking up
    }

    [Fact]
    public void The_ar_camera_follows_keys_and_right_mouse_drags()
    {
        var sim = new SimulatedARBackend();
        ARSystem.For(Engine).Backend = sim;
        new GameObject("session").AddComponent<ARSession>();
        var cam = new GameObject("AR Camera", typeof(Camera), typeof(ARCamera), typeof(TrackedPoseDriver));
        Runner.RunFrames(2);
        var input = InputState.Of(Engine);
        input.SetKey(KeyCode.W, true);
        Runner.RunSeconds(1);
        input.SetKey(KeyCode.W, false);
        Runner.RunFrames(1);
        Assert.Equal(0, cam.Transform.Position.X, 3);
        Assert.InRange(cam.Transform.Position.Z, 1.3f, 1.5f); // about 1.4 m/s forward
        // The press gets its own frame at (100, 100), making that the drag's starting point. The
        // later move to x = 460 is then 360 px, and 360 × 0.25 gives the 90° yaw.
        input.SetMousePosition(new Vector2(100, 100));
        input.SetMouseButton(1, true);
        Runner.RunFrames(1);
        input.SetMousePosition(new Vector2(460, 100)); // 360 px right at 0.25°/px
        Runner.RunFrames(2);
        Assert.Equal(90, MathV.ToEuler(cam.Transform.Rotation).Y, 1);
        Assert.Same(cam.GetComponent<Camera>(), ARCamera.Find());
    }

    [Fact]
    public void Disabling_the_session_stops_tracking()
    {
        ARSystem.For(Engine).Backend = new SimulatedARBackend();
        var session = new GameObject("session").AddComponent<ARSession>();
        Runner.RunFrames(3);
        session.Enabled = false;
        // No frame runs after disabling, so the state change and the emptied plane list must both
        // happen immediately.
        Assert.Equal(ARSessionState.Ready, ARSession.State);
        Assert.Empty(ARSystem.For(Engine).Backend.Planes);
    }
}
