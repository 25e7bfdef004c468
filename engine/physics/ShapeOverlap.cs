using System.Numerics;

namespace Forecourt.Engine;

/// <summary>Exact overlap tests between world shapes. Touching counts as overlapping.</summary>
internal static class ShapeOverlap
{
    // Keeps the box-box test sound when two edges are nearly parallel and their cross product is tiny.
    const float ParallelSlack = 1e-6f;

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.IsBox) return b.IsBox ? BoxBox(a, b) : BoxRound(a, b);
        return b.IsBox ? BoxRound(b, a) : RoundRound(a, b);
    }

    public static bool TouchesSphere(in WorldShape s, Vector3 center, float radius)
    {
        if (s.IsBox) return SegmentDistance.PointBox(s.ToBoxLocal(center), s.HalfExtents) <= radius * radius;
        float reach = s.Radius + radius;
        return SegmentDistance.PointSegment(center, s.SegmentA, s.SegmentB) <= reach * reach;
    }

    static bool RoundRound(in WorldShape a, in WorldShape b)
    {
        float reach = a.Radius + b.Radius;
        return SegmentDistance.SegmentSegment(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB) <= reach * reach;
    }

    static bool BoxRound(in WorldShape box, in WorldShape round)
    {
        var p0 = box.ToBoxLocal(round.SegmentA);
        var p1 = box.ToBoxLocal(round.SegmentB);
        return SegmentDistance.SegmentBox(p0, p1 - p0, box.HalfExtents) <= round.Radius * round.Radius;
    }

    /// <summary>Separating-axis test over the 3 + 3 face axes and the 9 edge-pair axes.</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(a.BoxAxis(i), b.BoxAxis(j));
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + ParallelSlack;
            }
        var t = a.ToBoxLocal(b.Center);
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;

        for (int i = 0; i < 3; i++)
        {
            float rb = eb.X * absR[i * 3] + eb.Y * absR[i * 3 + 1] + eb.Z * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * absR[j] + ea.Y * absR[3 + j] + ea.Z * absR[6 + j];
            float dist = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            if (MathF.Abs(dist) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                float rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }
}
