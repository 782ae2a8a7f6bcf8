/*
 * Answers ray queries by scanning the registry's colliders one by one, leaving the geometry to
 * each collider's own Raycast. Both loops pass a collider through Eligible before testing it. The
 * nearest-hit query narrows its range with each hit it accepts, and the shorter overloads forward
 * to it. RaycastAll keeps the full range and sorts at the end.
 */
using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>Ray casts against the enabled colliders of the current runtime.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true)
    {
        hit = default;
        var found = false;
        var nearest = maxDistance;
        var colliders = ColliderRegistry.Current.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!Eligible(collider, layerMask, hitTriggers)) continue;
            // Passing the nearest distance so far as the limit lets a collider turn down farther
            // hits itself.
            if (!collider.Raycast(ray, out var candidate, nearest)) continue;
            // A collider may accept a hit exactly at the limit, as SphereCollider does, so ties
            // are settled here: of two hits at distance 5, the one earlier in the registry stays.
            if (found && candidate.Distance >= hit.Distance) continue;
            hit = candidate;
            nearest = candidate.Distance;
            found = true;
        }

        return found;
    }

    /// <summary>
    /// Triggers count here, since hitTriggers keeps its default of true.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true)
    {
        var hits = new List<RaycastHit>();
        var colliders = ColliderRegistry.Current.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!Eligible(collider, layerMask, hitTriggers)) continue;
            if (collider.Raycast(ray, out var candidate, maxDistance)) hits.Add(candidate);
        }

        // List.Sort is not stable, so hits at equal distances come in no set order.
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    private static bool Eligible(Collider collider, int layerMask, bool hitTriggers)
    {
        if (!collider.IsActiveAndEnabled) return false;
        if (collider.IsTrigger && !hitTriggers) return false;
        return (layerMask & LayerMask.Of(collider.GameObject.Layer)) != 0;
    }
}
