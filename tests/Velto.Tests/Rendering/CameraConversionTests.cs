/*
 * Checks the camera's conversions between world, viewport and screen space, its rays and matrices,
 * and the choice of the main camera. The constructor fixes a 1280 by 720 screen and a 60 degree
 * field of view, and the expected numbers are worked out from these two. Each test then moves or
 * reconfigures the one shared camera, and Near compares vectors with a small tolerance.
 */
using System.Numerics;

namespace Velto.Tests.Rendering;

public sealed class CameraConversionTests : EngineTest
{
    private readonly Camera _cam;

    public CameraConversionTests()
    {
        Screen.SetSizeFromHost(Engine, 1280, 720);
        _cam = new GameObject("cam").AddComponent<Camera>();
        _cam.FieldOfView = 60;
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Half the visible height at a distance. The field of view is vertical, so half of its 60
    /// degrees is used: at distance 10 this gives about 5.774.
    /// </summary>
    private static float HalfHeight(float distance) => distance * MathF.Tan(30f * MathF.PI / 180f);

    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(-1f, -1f, 0f, 0f)]
    [InlineData(1f, -1f, 1f, 0f)]
    [InlineData(-1f, 1f, 0f, 1f)]
    public void Points_at_the_frustum_edges_map_to_viewport_corners(float sx, float sy, float vx, float vy)
    {
        const float d = 10;
        // Half the width is the half height times the aspect ratio, about 10.264 here. A point at
        // both extents lies exactly on a corner of the view.
        float hh = HalfHeight(d), hw = hh * 1280f / 720f;
        var v = _cam.WorldToViewportPoint(new Vector3(sx * hw, sy * hh, d));
        // Viewport coordinates run from 0 to 1 starting at the bottom left, while Z keeps the
        // distance in world units. That depth is what lets the way back recover the same point.
        Near(new Vector3(vx, vy, d), v);
        var back = _cam.ViewportToWorldPoint(v);
        Near(new Vector3(sx * hw, sy * hh, d), back);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        var v = _cam.WorldToViewportPoint(new Vector3(0, 0, -5));
        // Depth keeps its sign, so callers can tell a point behind the camera from one in front.
        Assert.Equal(-5, v.Z, 3);
        var s = _cam.WorldToScreenPoint(new Vector3(0, 0, -5));
        Assert.True(s.Z < 0);
    }

    /// <summary>
    /// Positive yaw turns from +Z towards +X, and positive pitch looks down. The last case combines
    /// them: a half turn and 45 degrees up give equal parts up and back, 0.7071 each.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, -1f, 0f)]
    [InlineData(-45f, 180f, 0f, 0.7071f, -0.7071f)]
    public void The_ray_through_the_screen_centre_follows_the_camera_rotation(float pitch, float yaw, float x, float y, float z)
    {
        _cam.Transform.Position = new Vector3(1, 2, 3);
        _cam.Transform.Rotation = MathV.Euler(pitch, yaw, 0);
        var ray = _cam.ScreenPointToRay(new Vector3(640, 360, 0));
        Near(new Vector3(x, y, z), ray.Direction);
        // Rays start on the near plane rather than at the camera's own position.
        Assert.Equal(_cam.NearClipPlane, Vector3.Distance(new Vector3(1, 2, 3), ray.Origin), 3);
    }

    [Fact]
    public void Screen_points_follow_the_viewport_rectangle()
    {
        _cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        // The right half of the screen starts at pixel 640 and is 640 wide, so a point straight
        // ahead lands at 640 + 320 = 960.
        Assert.Equal(new Rect(640, 0, 640, 720), _cam.PixelRect);
        var s = _cam.WorldToScreenPoint(new Vector3(0, 0, 4));
        Near(new Vector3(960, 360, 4), s);
        Near(new Vector3(0.5f, 0.5f, 4), _cam.ScreenToViewportPoint(new Vector3(960, 360, 4)));
    }

    [Fact]
    public void Orthographic_cameras_map_the_size_to_the_viewport_edge()
    {
        _cam.Orthographic = true;
        _cam.OrthographicSize = 5;
        // The orthographic size is half the view height, so half the width is 5 * 1280 / 720,
        // about 8.889.
        float hw = 5 * 1280f / 720f;
        Near(new Vector3(1, 1, 3), _cam.WorldToViewportPoint(new Vector3(hw, 5, 3)));
        var ray = _cam.ViewportPointToRay(new Vector3(0, 0, 0));
        Near(new Vector3(0, 0, 1), ray.Direction);
        // Orthographic rays are parallel, so the viewport position moves the origin and leaves the
        // direction alone.
        Near(new Vector3(-hw, -5, _cam.NearClipPlane), ray.Origin);
    }

    [Fact]
    public void Camera_space_looks_down_negative_z_and_a_projection_override_sticks()
    {
        _cam.Transform.Position = new Vector3(0, 0, -2);
        var camSpace = Vector3.Transform(new Vector3(0, 0, 3), _cam.WorldToCameraMatrix);
        // The point is 5 units ahead of the camera, yet its camera-space Z is -5: this matrix
        // flips the forward axis that world space uses.
        Near(new Vector3(0, 0, -5), camSpace);

        var ortho = CameraMath.OrthographicOffCenter(-1, 1, -1, 1, -0.1f, 0.5f);
        _cam.ProjectionMatrix = ortho;
        // Changing the field of view would normally rebuild the projection. An assigned matrix has
        // to survive it until ResetProjectionMatrix is called.
        _cam.FieldOfView = 90;
        Assert.Equal(ortho, _cam.ProjectionMatrix);
        _cam.ResetProjectionMatrix();
        Assert.NotEqual(ortho, _cam.ProjectionMatrix);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_main()
    {
        // The camera is enabled but not yet tagged, so both conditions are needed.
        Assert.Null(Camera.Main);
        _cam.GameObject.Tag = "MainCamera";
        Assert.Same(_cam, Camera.Main);
        _cam.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
