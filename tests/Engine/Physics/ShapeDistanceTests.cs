/*
 * Checks the squared distances from a segment to a box and between two segments against
 * brute-force sampling, then uses the segment-to-box distance as the judge of the box overlap
 * test. If the segment-to-box test fails, a result of the box-box test therefore proves little.
 * The cases come from generators with fixed seeds, so the case number in a failure message leads
 * back to the same shapes on the next run. Adding or reordering random draws changes the cases
 * that follow.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.Physics;

/// <summary>The exact distance routines behind every overlap test, checked against dense sampling, and the box test against them.</summary>
public class ShapeDistanceTests
{
    [Fact]
    public void Segment_to_box_matches_the_closest_sampled_point()
    {
        var rng = new Random(3);
        for (int n = 0; n < 300; n++)
        {
            var half = new Vector3(0.1f + rng.NextSingle() * 2, 0.1f + rng.NextSingle() * 2, 0.1f + rng.NextSingle() * 2);
            var p0 = RandomPoint(rng, 4);
            // One case in ten has zero length, so the segment is a point and a division by its
            // squared length would fail.
            var d = n % 10 == 0 ? Vector3.Zero : RandomPoint(rng, 6);
            float exact = SegmentDistance.SegmentBox(p0, d, half);
            float sampled = float.MaxValue;
            for (int i = 0; i <= 4000; i++) sampled = MathF.Min(sampled, SegmentDistance.PointBox(p0 + d * (i / 4000f), half));
            // A sample can't lie nearer than the true minimum, so an exact value above the sampled
            // one is wrong; 1e-4 allows for rounding.
            Assert.True(exact <= sampled + 1e-4f, $"case {n}: exact {exact} above sampled {sampled}");
            // Roots are compared because the sampling error is a length: d is at most 6 * sqrt(3)
            // = 10.4 long, so samples lie at most 0.0026 apart.
            Assert.True(MathF.Sqrt(sampled) - MathF.Sqrt(exact) < 0.005f, $"case {n}: exact {exact} far below sampled {sampled}");
        }
    }

    [Fact]
    public void Segment_to_segment_matches_the_closest_sampled_pair()
    {
        var rng = new Random(5);
        for (int n = 0; n < 150; n++)
        {
            var p1 = RandomPoint(rng, 3);
            var q1 = n % 7 == 0 ? p1 : RandomPoint(rng, 3);
            var p2 = RandomPoint(rng, 3);
            // Where n divides by both 7 and 5, as at 35, q1 - p1 is zero and both segments shrink
            // to points.
            var q2 = n % 5 == 0 ? p2 + (q1 - p1) * 0.5f : RandomPoint(rng, 3); // some parallel pairs
            float exact = SegmentDistance.SegmentSegment(p1, q1, p2, q2);
            float sampled = float.MaxValue;
            for (int i = 0; i <= 300; i++)
                for (int j = 0; j <= 300; j++)
                    sampled = MathF.Min(sampled, Vector3.DistanceSquared(Vector3.Lerp(p1, q1, i / 300f), Vector3.Lerp(p2, q2, j / 300f)));
            Assert.True(exact <= sampled + 1e-4f, $"case {n}: exact {exact} above sampled {sampled}");
            // Looser than for the box, since 300 steps over up to 10.4 leave gaps of up to 0.035.
            Assert.True(MathF.Sqrt(sampled) - MathF.Sqrt(exact) < 0.03f, $"case {n}: exact {exact} far below sampled {sampled}");
        }
    }

    /// <summary>Two boxes intersect exactly when an edge of one reaches into the other (which covers containment too).</summary>
    [Fact]
    public void Box_box_overlap_agrees_with_the_distances_of_their_edges()
    {
        var rng = new Random(11);
        int overlapping = 0, apart = 0;
        for (int n = 0; n < 3000; n++)
        {
            var a = RandomBox(rng);
            var b = RandomBox(rng);
            // Both directions are needed: with a small box inside a large one, the large one's
            // edges miss the small one.
            float reach = MathF.Min(EdgeReach(a, b), EdgeReach(b, a));
            // These are squared, so the skipped band covers distances from 0.0001 to 0.01.
            if (reach > 1e-8f && reach < 1e-4f) continue; // too close to touching to call
            bool expected = reach <= 1e-8f;
            Assert.True(expected == ShapeOverlap.Overlaps(a, b), $"case {n}: expected overlap {expected}");
            Assert.True(expected == ShapeOverlap.Overlaps(b, a), $"case {n} swapped: expected overlap {expected}");
            if (expected) overlapping++; else apart++;
        }
        // Guards the test itself: a change to the random ranges that made nearly all pairs fall on
        // one side would leave the other unchecked.
        Assert.True(overlapping > 500 && apart > 500);
    }

    static WorldShape RandomBox(Random rng) => WorldShape.Box(
        RandomPoint(rng, 2),
        Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f)),
        new Vector3(0.1f + rng.NextSingle() * 1.5f, 0.1f + rng.NextSingle() * 1.5f, 0.1f + rng.NextSingle() * 1.5f));

    /// <summary>Smallest squared distance from an edge of <paramref name="from"/> to the box <paramref name="to"/>.</summary>
    static float EdgeReach(in WorldShape from, in WorldShape to)
    {
        float best = float.MaxValue;
        var h = from.HalfExtents;
        for (int axis = 0; axis < 3; axis++)
            for (int s1 = -1; s1 <= 1; s1 += 2)
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    // Three axes times four sign pairs give the 12 edges. For axis 0, s1 = -1 and
                    // s2 = 1 the edge runs from (-1, -1, 1) to (1, -1, 1).
                    var corner = new Vector3(-1, -1, -1);
                    corner[(axis + 1) % 3] = s1;
                    corner[(axis + 2) % 3] = s2;
                    var other = corner;
                    other[axis] = 1;
                    // SegmentBox takes a box centred on the origin along the axes, hence the move
                    // into the target's frame.
                    var p = to.ToBoxLocal(Corner(from, corner * h));
                    var q = to.ToBoxLocal(Corner(from, other * h));
                    best = MathF.Min(best, SegmentDistance.SegmentBox(p, q - p, to.HalfExtents));
                }
        return best;
    }

    static Vector3 Corner(in WorldShape box, Vector3 local) => box.Center + box.AxisX * local.X + box.AxisY * local.Y + box.AxisZ * local.Z;

    static Vector3 RandomPoint(Random rng, float range) =>
        new((rng.NextSingle() * 2 - 1) * range, (rng.NextSingle() * 2 - 1) * range, (rng.NextSingle() * 2 - 1) * range);
}
