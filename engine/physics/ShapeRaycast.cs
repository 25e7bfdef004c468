using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Ray tests against world shapes. <c>dir</c> is a unit vector. A ray that starts inside or on a shape
/// hits it at distance 0, at its origin, with the normal facing back along the ray.
/// </summary>
internal static class ShapeRaycast
{
    public static bool Cast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        s.IsBox ? Box(s, origin, dir, maxDistance, out distance, out normal) : Round(s, origin, dir, maxDistance, out distance, out normal);

    /// <summary>Slab test against an axis-aligned box, used to skip shapes cheaply.</summary>
    public static bool HitsBounds(in Bounds b, Vector3 origin, Vector3 dir, float maxDistance) =>
        ClipToBounds(b, origin, dir, maxDistance, out _, out _);

    /// <summary>The stretch [<paramref name="tmin"/>, <paramref name="tmax"/>] of the ray inside the box, up to <paramref name="maxDistance"/>; false when none.</summary>
    public static bool ClipToBounds(in Bounds b, Vector3 origin, Vector3 dir, float maxDistance, out float tmin, out float tmax)
    {
        tmin = 0f;
        tmax = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = dir[i], lo = b.Min[i], hi = b.Max[i];
            if (d == 0f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        return true;
    }

    static bool Box(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = s.ToBoxLocal(origin);
        var d = s.ToBoxLocalDirection(dir);
        var h = s.HalfExtents;
        distance = 0f;
        normal = -dir;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return true;

        float tmin = 0f, tmax = maxDistance;
        int entryAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            if (d[i] == 0f)
            {
                if (MathF.Abs(o[i]) > h[i]) return false;
                continue;
            }
            float t1 = (-h[i] - o[i]) / d[i], t2 = (h[i] - o[i]) / d[i];
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin)
            {
                tmin = t1;
                entryAxis = i;
            }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (entryAxis < 0) return false;
        distance = tmin;
        normal = s.BoxAxis(entryAxis) * -MathF.Sign(d[entryAxis]);
        return true;
    }

    static bool Round(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        Vector3 a = s.SegmentA, b = s.SegmentB;
        float r = s.Radius;
        distance = 0f;
        normal = -dir;
        if (SegmentDistance.PointSegment(origin, a, b) <= r * r) return true;

        float best = float.PositiveInfinity;
        if (Sphere(origin, dir, a, r, out float t)) best = t;
        if (a != b)
        {
            if (Sphere(origin, dir, b, r, out t) && t < best) best = t;
            if (Cylinder(origin, dir, a, b, r, out t) && t < best) best = t;
        }
        if (!(best <= maxDistance)) return false;
        distance = best;
        var point = origin + dir * best;
        normal = Mathf.NormalizeSafe(point - SegmentDistance.ClosestPoint(point, a, b));
        if (normal == Vector3.Zero) normal = -dir;
        return true;
    }

    /// <summary>Entry distance into a sphere the ray starts outside of.</summary>
    static bool Sphere(Vector3 origin, Vector3 dir, Vector3 center, float r, out float t)
    {
        t = 0f;
        var m = origin - center;
        float b = Vector3.Dot(m, dir);
        float c = m.LengthSquared() - r * r;
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>Entry distance into the side of the capsule's cylinder, between its end caps.</summary>
    static bool Cylinder(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float r, out float t)
    {
        t = 0f;
        var axis = b - a;
        float length = axis.Length();
        var u = axis / length;
        var m = origin - a;
        float mu = Vector3.Dot(m, u), du = Vector3.Dot(dir, u);
        var mp = m - u * mu;
        var dp = dir - u * du;
        float qa = dp.LengthSquared();
        if (qa < 1e-12f) return false; // along the axis: only the caps can be hit
        float qb = Vector3.Dot(mp, dp);
        float qc = mp.LengthSquared() - r * r;
        float disc = qb * qb - qa * qc;
        if (disc < 0f) return false;
        t = (-qb - MathF.Sqrt(disc)) / qa;
        if (t < 0f) return false;
        float along = mu + t * du;
        return along >= 0f && along <= length;
    }
}
