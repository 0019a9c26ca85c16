using System.Numerics;

namespace Velto.XR;

/// <summary>
/// Ray casts against the session's detected planes (session space is world space). A screen point
/// is cast from <see cref="camera"/>: the set one, else the scene's AR camera, else the main camera.
/// </summary>
public sealed class ARRaycastManager : Behaviour
{
    public Camera? camera;

    /// <summary>Hits from the screen point (pixels, bottom-left), nearest first; false when none.</summary>
    public bool Raycast(Vector2 screenPoint, List<ARRaycastHit> hits, TrackableType trackableTypes = TrackableType.All)
    {
        hits.Clear();
        var cam = VeltoObject.IsAlive(camera) ? camera! : ARCamera.Find() ?? Camera.Main;
        if (cam == null) return false;
        return Raycast(cam.ScreenPointToRay(new Vector3(screenPoint, 0)), hits, trackableTypes);
    }

    /// <summary>Hits along a world ray, nearest first; false when none.</summary>
    public bool Raycast(Ray ray, List<ARRaycastHit> hits, TrackableType trackableTypes = TrackableType.All)
    {
        hits.Clear();
        var ar = ARSystem.Current;
        if (ar.State != ARSessionState.SessionTracking) return false;
        foreach (var plane in ar.Backend.Planes)
            if (Cast(ray, plane, trackableTypes) is { } hit) hits.Add(hit);
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.Count > 0;
    }

    /// <summary>The hit of a ray on one horizontal plane, typed by whether it lies inside the plane's outline.</summary>
    public static ARRaycastHit? Cast(Ray ray, ARPlane plane, TrackableType types)
    {
        float dy = ray.Direction.Y;
        if (MathF.Abs(dy) < 1e-6f) return null;
        float t = (plane.Center.Y - ray.Origin.Y) / dy;
        if (t < 0) return null;
        var p = ray.Origin + ray.Direction * t;
        bool inside = MathF.Abs(p.X - plane.Center.X) <= plane.Extents.X && MathF.Abs(p.Z - plane.Center.Z) <= plane.Extents.Y;
        TrackableType type;
        if (inside && types.HasFlag(TrackableType.PlaneWithinPolygon)) type = TrackableType.PlaneWithinPolygon;
        else if (inside && types.HasFlag(TrackableType.PlaneWithinBounds)) type = TrackableType.PlaneWithinBounds;
        else if (types.HasFlag(TrackableType.PlaneWithinInfinity)) type = TrackableType.PlaneWithinInfinity;
        else if (types.HasFlag(TrackableType.PlaneEstimated)) type = TrackableType.PlaneEstimated;
        else return null;
        return new ARRaycastHit(new Pose(p, Quaternion.Identity), t * ray.Direction.Length(), type, plane.TrackableId);
    }
}
