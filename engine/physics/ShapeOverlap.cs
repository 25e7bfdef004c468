/*
 * Decides from geometry alone whether two placed colliders meet, or whether one meets a given
 * sphere. TriggerStep calls Overlaps on the pairs its grid proposes, and a true result there
 * becomes a contact. Shapes divide only into boxes and round ones, so three pair routines cover
 * every combination. Those involving a round shape compare a squared distance from SegmentDistance
 * with a squared reach, while two boxes are tested by searching for a separating axis. Nothing is
 * stored between calls.
 */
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
        // BoxRound needs the box first, so the arguments swap here; overlap is symmetric, so the
        // answer doesn't change.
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
        // Two spheres of radius 0.5 with centres 1 apart give 1 <= 1, which counts as touching.
        return SegmentDistance.SegmentSegment(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB) <= reach * reach;
    }

    static bool BoxRound(in WorldShape box, in WorldShape round)
    {
        // The box axes are unit length, so moving into its frame keeps distances and the radius
        // needs no conversion. A sphere has equal ends, which makes the direction zero and leaves
        // a plain point-to-box distance.
        var p0 = box.ToBoxLocal(round.SegmentA);
        var p1 = box.ToBoxLocal(round.SegmentB);
        return SegmentDistance.SegmentBox(p0, p1 - p0, box.HalfExtents) <= round.Radius * round.Radius;
    }

    /// <summary>
    /// Separating-axis test over the 3 + 3 face axes and the 9 axes across an edge of each box, written out:
    /// r is B's axes seen in A's frame, q its absolute value, t B's centre in A's frame.
    /// </summary>
    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Vector3 a0 = a.AxisX, a1 = a.AxisY, a2 = a.AxisZ, b0 = b.AxisX, b1 = b.AxisY, b2 = b.AxisZ;
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        // The slack only enlarges the reaches below, so a near tie leans towards overlap.
        float q00 = MathF.Abs(r00) + ParallelSlack, q01 = MathF.Abs(r01) + ParallelSlack, q02 = MathF.Abs(r02) + ParallelSlack;
        float q10 = MathF.Abs(r10) + ParallelSlack, q11 = MathF.Abs(r11) + ParallelSlack, q12 = MathF.Abs(r12) + ParallelSlack;
        float q20 = MathF.Abs(r20) + ParallelSlack, q21 = MathF.Abs(r21) + ParallelSlack, q22 = MathF.Abs(r22) + ParallelSlack;
        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a0), t1 = Vector3.Dot(d, a1), t2 = Vector3.Dot(d, a2);
        float ea0 = a.HalfExtents.X, ea1 = a.HalfExtents.Y, ea2 = a.HalfExtents.Z;
        float eb0 = b.HalfExtents.X, eb1 = b.HalfExtents.Y, eb2 = b.HalfExtents.Z;

        // With half sizes 0.5 and centres 1.2 apart along a0, aligned boxes reach about 1 and are
        // separated; turning B 45 degrees about a2 raises the reach to about 1.207, so this axis
        // no longer separates them.
        if (MathF.Abs(t0) > ea0 + eb0 * q00 + eb1 * q01 + eb2 * q02) return false;
        if (MathF.Abs(t1) > ea1 + eb0 * q10 + eb1 * q11 + eb2 * q12) return false;
        if (MathF.Abs(t2) > ea2 + eb0 * q20 + eb1 * q21 + eb2 * q22) return false;

        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ea0 * q00 + ea1 * q10 + ea2 * q20 + eb0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ea0 * q01 + ea1 * q11 + ea2 * q21 + eb1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ea0 * q02 + ea1 * q12 + ea2 * q22 + eb2) return false;

        // The cross products aren't normalised: both sides carry the same length factor, so the
        // comparison holds.
        if (MathF.Abs(t2 * r10 - t1 * r20) > ea1 * q20 + ea2 * q10 + eb1 * q02 + eb2 * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > ea1 * q21 + ea2 * q11 + eb0 * q02 + eb2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ea1 * q22 + ea2 * q12 + eb0 * q01 + eb1 * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > ea0 * q20 + ea2 * q00 + eb1 * q12 + eb2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ea0 * q21 + ea2 * q01 + eb0 * q12 + eb2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ea0 * q22 + ea2 * q02 + eb0 * q11 + eb1 * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > ea0 * q10 + ea1 * q00 + eb1 * q22 + eb2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ea0 * q11 + ea1 * q01 + eb0 * q22 + eb2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ea0 * q12 + ea1 * q02 + eb0 * q21 + eb1 * q20) return false;
        return true;
    }
}
