using System.Numerics;

namespace Forecourt.Engine.Tests.Physics;

/// <summary>The exact distance routines behind every overlap test, checked against dense sampling.</summary>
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
            var d = n % 10 == 0 ? Vector3.Zero : RandomPoint(rng, 6);
            float exact = SegmentDistance.SegmentBox(p0, d, half);
            float sampled = float.MaxValue;
            for (int i = 0; i <= 4000; i++) sampled = MathF.Min(sampled, SegmentDistance.PointBox(p0 + d * (i / 4000f), half));
            Assert.True(exact <= sampled + 1e-4f, $"case {n}: exact {exact} above sampled {sampled}");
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
            var q2 = n % 5 == 0 ? p2 + (q1 - p1) * 0.5f : RandomPoint(rng, 3); // some parallel pairs
            float exact = SegmentDistance.SegmentSegment(p1, q1, p2, q2);
            float sampled = float.MaxValue;
            for (int i = 0; i <= 300; i++)
                for (int j = 0; j <= 300; j++)
                    sampled = MathF.Min(sampled, Vector3.DistanceSquared(Vector3.Lerp(p1, q1, i / 300f), Vector3.Lerp(p2, q2, j / 300f)));
            Assert.True(exact <= sampled + 1e-4f, $"case {n}: exact {exact} above sampled {sampled}");
            Assert.True(MathF.Sqrt(sampled) - MathF.Sqrt(exact) < 0.03f, $"case {n}: exact {exact} far below sampled {sampled}");
        }
    }

    static Vector3 RandomPoint(Random rng, float range) =>
        new((rng.NextSingle() * 2 - 1) * range, (rng.NextSingle() * 2 - 1) * range, (rng.NextSingle() * 2 - 1) * range);
}
