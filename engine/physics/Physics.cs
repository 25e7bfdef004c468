using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Queries against the colliders taking part (live, enabled, on objects active in the hierarchy), triggers
/// included, filtered by the layer of each collider's object. They see placements as they are at the call,
/// and test only the colliders near the query (the broad phase of <see cref="QueryIndex"/>).
/// Meant for the main thread; another thread may query while nothing moves or changes, once a frame step has
/// run since the last change (then every shape is up to date and a query only reads).
/// </summary>
public static class Physics
{
    /// <summary>True if any collider on a layer of <paramref name="mask"/> touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, LayerMask mask)
    {
        CheckRadius(radius);
        var sphere = SphereBounds(position, radius);
        foreach (var c in QueryIndex.Near(sphere))
        {
            if (!TakesPart(c, mask)) continue;
            ref readonly var shape = ref c.WorldShape;
            if (shape.Bounds.Intersects(sphere) && ShapeOverlap.TouchesSphere(shape, position, radius)) return true;
        }
        return false;
    }

    /// <summary>Clears <paramref name="results"/>, fills it with the colliders touching the sphere and returns their number.</summary>
    public static int OverlapSphere(Vector3 position, float radius, LayerMask mask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckRadius(radius);
        results.Clear();
        var sphere = SphereBounds(position, radius);
        foreach (var c in QueryIndex.Near(sphere))
        {
            if (!TakesPart(c, mask)) continue;
            ref readonly var shape = ref c.WorldShape;
            if (shape.Bounds.Intersects(sphere) && ShapeOverlap.TouchesSphere(shape, position, radius)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>
    /// The nearest hit within <paramref name="maxDistance"/> (infinity for no limit; a negative distance hits
    /// nothing). A ray that starts inside a collider hits it at distance 0 at its origin, the normal facing back
    /// along the ray. Of hits at the same distance, the collider enabled first wins.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, LayerMask mask)
    {
        hit = default;
        if (float.IsNaN(maxDistance)) throw new ArgumentException("The ray's maximum distance is NaN.", nameof(maxDistance));
        var dir = ray.Direction;
        if (dir == Vector3.Zero) throw new ArgumentException("The ray has no direction.", nameof(ray));
        if (maxDistance < 0f) return false;

        var origin = ray.Origin;
        Collider? best = null;
        float bestDistance = maxDistance;
        Vector3 bestNormal = default;
        foreach (var c in QueryIndex.Along(new Ray(origin, dir), maxDistance))
        {
            if (!TakesPart(c, mask)) continue;
            ref readonly var shape = ref c.WorldShape;
            if (!ShapeRaycast.HitsBounds(shape.Bounds, origin, dir, bestDistance)) continue;
            if (!ShapeRaycast.Cast(shape, origin, dir, bestDistance, out float d, out var normal)) continue;
            if (best is not null && (d > bestDistance || (d == bestDistance && c._physicsId > best._physicsId))) continue;
            best = c;
            bestDistance = d;
            bestNormal = normal;
        }
        if (best is null) return false;
        hit = new RaycastHit { Collider = best, Point = origin + dir * bestDistance, Normal = bestNormal, Distance = bestDistance };
        return true;
    }

    /// <inheritdoc cref="Raycast(Ray, out RaycastHit, float, LayerMask)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, mask);

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restores) trigger reports between objects on two layers. Queries are not affected.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        PhysicsWorld.SetLayersInteract(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return !PhysicsWorld.LayersInteract(layer1, layer2);
    }

    static bool TakesPart(Collider c, LayerMask mask) => c.IsActiveAndEnabled && mask.Contains(c.SceneObject.Layer);

    static Bounds SphereBounds(Vector3 position, float radius) => Bounds.FromMinMax(position - new Vector3(radius), position + new Vector3(radius));

    static void CheckRadius(float radius)
    {
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere radius can't be negative or NaN.");
    }

    static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(name, layer, "A layer is a number from 0 to 31.");
    }
}
