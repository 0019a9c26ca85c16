using System.Numerics;

namespace Velto.UI;

/// <summary>Placement of camera-bound canvases and screen-point rays against canvas planes.</summary>
public static class CanvasCameraMath
{
    /// <summary>Where a screen-space camera canvas stands, and the world size of one screen pixel at that distance.</summary>
    public static (Vector3 position, Quaternion rotation, float worldPerPixel) Placement(Camera cam, float planeDistance, Vector2 screen)
    {
        var t = cam.Transform;
        var pos = t.Position + t.Forward * planeDistance;
        float viewHeight = cam.Orthographic
            ? cam.OrthographicSize * 2f
            : 2f * planeDistance * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        return (pos, t.Rotation, screen.Y > 0 ? viewHeight / screen.Y : 1f);
    }

    /// <summary>The ray of a camera through a screen point (pixels, y up).</summary>
    public static (Vector3 origin, Vector3 direction) ScreenRay(Camera cam, Vector2 screenPoint, Vector2 screen)
    {
        var t = cam.Transform;
        float nx = screen.X > 0 ? screenPoint.X / screen.X * 2f - 1f : 0f;
        float ny = screen.Y > 0 ? screenPoint.Y / screen.Y * 2f - 1f : 0f;
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 1f;
        if (cam.Orthographic)
        {
            var origin = t.Position + t.Right * (nx * cam.OrthographicSize * aspect) + t.Up * (ny * cam.OrthographicSize);
            return (origin, t.Forward);
        }
        float tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(t.Forward + t.Right * (nx * tan * aspect) + t.Up * (ny * tan));
        return (t.Position, dir);
    }

    /// <summary>Where the screen point's ray meets a plane, or null if it runs parallel or behind.</summary>
    public static Vector3? ScreenToPlane(Camera cam, Vector2 screenPoint, Vector3 planePoint, Vector3 planeNormal)
    {
        var (o, d) = ScreenRay(cam, screenPoint, UIScreen.Size);
        float denom = Vector3.Dot(d, planeNormal);
        if (MathF.Abs(denom) < 1e-6f) return null;
        float dist = Vector3.Dot(planePoint - o, planeNormal) / denom;
        if (dist < 0) return null;
        return o + d * dist;
    }
}
