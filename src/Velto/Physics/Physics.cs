/*
 * Answers ray queries by testing the current engine's registered colliders one after another, with
 * no spatial index, so the cost grows with their number. Candidates filters by trigger flag,
 * enabled state and layer; each collider then does its own geometry and distance limit.
 */
using System.Numerics;

namespace Velto;

internal sealed class PhysicsState
{
    public readonly List<Collider> Colliders = new();
}

/// <summary>Ray casts against the enabled colliders of the current engine.</summary>
public static class Physics
{
    /// <summary>
    /// Every bit but layer 2, "Ignore Raycast".
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Nearest hit of colliders on layers in <paramref name="layerMask"/>; triggers are skipped.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        foreach (var c in Candidates(layerMask))
        {
            // The found flag is needed because a default hit has distance 0, which no real hit
            // could beat. The strict comparison keeps the earlier registered collider on a tie.
            if (c.Raycast(ray, out var h, maxDistance) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>All hits, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in Candidates(layerMask))
            if (c.Raycast(ray, out var h, maxDistance)) hits.Add(h);
        // Holds at most one hit per collider. List.Sort is not stable, so hits at equal distance
        // come in no fixed order.
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    private static IEnumerable<Collider> Candidates(int layerMask)
    {
        // Iterates over a copy, so colliders may register or unregister while a caller is still
        // enumerating. The filters run lazily, just before each collider is handed out.
        foreach (var c in EngineLocal<PhysicsState>.Current.Colliders.ToArray())
            if (!c.IsTrigger && c.IsActiveAndEnabled && (layerMask & (1 << c.GameObject.Layer)) != 0) yield return c;
    }
}
