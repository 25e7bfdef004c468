/*
 * Checks the geometry under path following: Line, a boundary in the ground plane, and Path, which
 * places one at each waypoint. A Vector2 here holds world x and z. Line takes a point on the
 * boundary and a point on the approach side; the direction between the two is square to the
 * boundary.
 */
using System.Numerics;
using AmbitPathfinding;
using Path = AmbitPathfinding.Path;

namespace Forecourt.Game.Tests.Pathfinding;

public class TurnBoundaryTests
{
    [Theory]
    // Boundary through (0, 0), approached from -z.
    [InlineData(0f, -1f, 0f, -0.5f, false)]
    [InlineData(0f, -1f, 0f, 0.5f, true)]
    [InlineData(0f, -1f, 7f, 0.1f, true)]
    [InlineData(0f, -1f, -7f, -0.1f, false)]
    // Approached from +x: a vertical boundary.
    [InlineData(1f, 0f, 0.2f, 3f, false)]
    [InlineData(1f, 0f, -0.2f, -3f, true)]
    // Approached along a diagonal.
    [InlineData(-1f, -1f, -0.2f, -0.2f, false)]
    [InlineData(-1f, -1f, 0.3f, -0.2f, true)]
    public void A_boundary_is_crossed_once_the_point_is_past_it_from_the_approach_side(float fromX, float fromZ, float px, float pz, bool crossed)
    {
        // With the approach from (-1, -1) the boundary is x + z = 0: the point (0.3, -0.2) sums to
        // 0.1 and is past it, while (-0.2, -0.2) sums to -0.4 and is not.
        var line = new Line(Vector2.Zero, new Vector2(fromX, fromZ));
        Assert.Equal(crossed, line.HasCrossedLine(new Vector2(px, pz)));
    }

    [Theory]
    [InlineData(0f, -1f, 3f, 2f, 2f)]
    [InlineData(1f, 0f, -4f, 9f, 4f)]
    [InlineData(1f, 1f, 1f, 1f, 1.41421f)]
    public void Distance_from_a_boundary_is_measured_square_to_it(float fromX, float fromZ, float px, float pz, float expected)
    {
        // The distance carries no sign: (3, 2) lies past its boundary and (1, 1) on the approach
        // side, and both give positive results.
        var line = new Line(Vector2.Zero, new Vector2(fromX, fromZ));
        Assert.Equal(expected, line.DistanceFromPoint(new Vector2(px, pz)), 3);
    }

    [Fact]
    public void A_path_sets_each_boundary_turn_distance_before_its_point_and_the_finish_line_on_the_last()
    {
        var path = new Path([new Vector3(0f, 0f, 5f), new Vector3(5f, 0f, 5f)], Vector3.Zero, 0.5f, 0.1f);

        // The pairs of points bracket the boundaries by 0.1: z = 5 - 0.5 = 4.5 for the corner, and
        // x = 5 for the last, which gets no turn distance.
        Assert.False(path._turnBoundaries[0].HasCrossedLine(new Vector2(0f, 4.4f)));
        Assert.True(path._turnBoundaries[0].HasCrossedLine(new Vector2(0f, 4.6f)));
        Assert.False(path._turnBoundaries[1].HasCrossedLine(new Vector2(4.9f, 5f)));
        Assert.True(path._turnBoundaries[1].HasCrossedLine(new Vector2(5.1f, 5f)));
        Assert.Equal(1, path._finishLineIndex);
    }

    [Theory]
    [InlineData(0.1f, 2)]
    [InlineData(4f, 1)]  // 3 + 3 units back from the end first exceed it at index 1
    [InlineData(20f, 0)] // never exceeded
    public void The_slow_down_index_is_where_the_distance_from_the_end_first_exceeds_the_stopping_distance(float stoppingDst, int expected)
    {
        // Both legs between these points are 3 long. With a stopping distance of 0.1 the last leg
        // alone exceeds it, so the index is that leg's far end, 2.
        var points = new[] { new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 5f), new Vector3(3f, 0f, 5f) };
        Assert.Equal(expected, new Path(points, Vector3.Zero, 0.5f, stoppingDst)._slowDownIndex);
    }
}
