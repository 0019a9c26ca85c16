using System.Numerics;

namespace Velto.XR;

/// <summary>Where an AR session stands.</summary>
public enum ARSessionState
{
    None = 0,
    Unsupported = 1,
    CheckingAvailability = 2,
    NeedsInstall = 3,
    Installing = 4,
    Ready = 5,
    SessionInitializing = 6,
    SessionTracking = 7,
}

/// <summary>What an AR ray cast may hit.</summary>
[Flags]
public enum TrackableType
{
    None = 0,
    /// <summary>Inside a detected plane's outline.</summary>
    PlaneWithinPolygon = 1,
    /// <summary>Inside a detected plane's bounding rectangle.</summary>
    PlaneWithinBounds = 2,
    /// <summary>Anywhere on a detected plane's infinite extension.</summary>
    PlaneWithinInfinity = 4,
    PlaneEstimated = 8,
    Planes = PlaneWithinPolygon | PlaneWithinBounds | PlaneWithinInfinity | PlaneEstimated,
    All = Planes,
}

/// <summary>A position and rotation in world space.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static Pose Identity => new(Vector3.Zero, Quaternion.Identity);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
}

/// <summary>A detected horizontal plane: a rectangle of half-size <see cref="Extents"/> (x, z) around <see cref="Center"/>.</summary>
public sealed record ARPlane(int TrackableId, Vector3 Center, Vector2 Extents);

/// <summary>One hit of an AR ray cast.</summary>
public readonly record struct ARRaycastHit(Pose Pose, float Distance, TrackableType HitType, int TrackableId);
