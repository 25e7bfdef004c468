using System.Numerics;

namespace Forecourt.Engine;

/// <summary>Closest-distance helpers between points, segments and boxes, all squared to spare the roots.</summary>
internal static class SegmentDistance
{
    const float Degenerate = 1e-12f;

    public static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= Degenerate) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static float PointSegment(Vector3 p, Vector3 a, Vector3 b) => Vector3.DistanceSquared(p, ClosestPoint(p, a, b));

    /// <summary>Between segments p1-q1 and p2-q2, either of which may be a single point.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Degenerate && e <= Degenerate) return r.LengthSquared();
        if (a <= Degenerate)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Degenerate)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Degenerate ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>From a point to a centred, axis-aligned box of the given half sizes (0 inside).</summary>
    public static float PointBox(Vector3 p, Vector3 half) =>
        Vector3.Max(Vector3.Abs(p) - half, Vector3.Zero).LengthSquared();

    /// <summary>
    /// From the segment p0 + t·d (t in 0..1) to a centred, axis-aligned box. Between the points where the
    /// segment crosses a face plane, each coordinate stays inside, above or below the box, so the squared
    /// distance is one quadratic there; its minimum on every such piece gives the exact answer.
    /// </summary>
    public static float SegmentBox(Vector3 p0, Vector3 d, Vector3 half)
    {
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            if (d[i] == 0f) continue;
            float t1 = (-half[i] - p0[i]) / d[i], t2 = (half[i] - p0[i]) / d[i];
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
            if (t2 > 0f && t2 < 1f) ts[n++] = t2;
        }
        for (int i = 1; i < n; i++)
            for (int j = i; j > 0 && ts[j - 1] > ts[j]; j--)
                (ts[j - 1], ts[j]) = (ts[j], ts[j - 1]);

        float best = float.PositiveInfinity;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k], t1 = ts[k + 1], mid = (t0 + t1) * 0.5f;
            float sab = 0f, sbb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float v = p0[i] + mid * d[i];
                float a;
                if (v > half[i]) a = p0[i] - half[i];
                else if (v < -half[i]) a = p0[i] + half[i];
                else continue;
                sab += a * d[i];
                sbb += d[i] * d[i];
            }
            float t = sbb > 0f ? Math.Clamp(-sab / sbb, t0, t1) : t0;
            best = MathF.Min(best, PointBox(p0 + d * t, half));
        }
        return best;
    }
}
