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
    public static (Vector3 origin, Vector3 direction) ScreenRay(Camera cam, Vector2 screenPoint)
    {
        var ray = cam.ScreenPointToRay(new Vector3(screenPoint, 0));
        return (ray.Origin, ray.Direction);
    }

    /// <summary>Where the screen point's ray meets a plane, or null if it runs parallel or behind.</summary>
    public static Vector3? ScreenToPlane(Camera cam, Vector2 screenPoint, Vector3 planePoint, Vector3 planeNormal)
    {
        var (o, d) = ScreenRay(cam, screenPoint);
        float denom = Vector3.Dot(d, planeNormal);
        if (MathF.Abs(denom) < 1e-6f) return null;
        float dist = Vector3.Dot(planePoint - o, planeNormal) / denom;
        if (dist < 0) return null;
        return o + d * dist;
    }
}
