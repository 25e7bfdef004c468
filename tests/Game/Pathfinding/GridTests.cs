/*
 * Checks how the grid lays out its nodes, turns world points into nodes, lists neighbours and
 * blurs penalties. The tests build a PathScene, whose constructor runs the grid's creation step,
 * then read nodes back by index or by world point. Where walkability or penalties matter they are
 * set directly with SetNodes or a drawn map, so no colliders take part. GrowingThresholdSearch is
 * a slow reference for the nearest-walkable lookup, and Filled makes uniform input arrays.
 */
using System.Numerics;
using AmbitPathfinding;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.Pathfinding;

public class GridTests
{
    /// <summary>
    /// The expected index is the offset from the grid's low edge as a fraction of its size, clamped
    /// to 0..1, times the last index, rounded. For 1.2 on a grid ten wide that is 6.2 / 10 * 9 =
    /// 5.58, so 6; for -2.2 it is 2.8 / 10 * 9 = 2.52, so 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 4, 4)]         // the centre of a 10 x 10 grid: 4.5 rounds to even
    [InlineData(0f, 0f, -4.5f, -4.5f, 0, 0)]
    [InlineData(0f, 0f, 4.5f, 4.5f, 9, 9)]
    [InlineData(0f, 0f, -50f, 50f, 0, 9)]      // outside points clamp to the edge
    [InlineData(0f, 0f, 1.2f, -2.2f, 6, 3)]
    [InlineData(100f, -40f, 101.2f, -42.2f, 6, 3)] // the same point relative to a grid placed elsewhere
    [InlineData(100f, -40f, 1.2f, -2.2f, 0, 9)]
    public void A_world_point_maps_to_the_node_under_it_relative_to_the_grid(float cx, float cz, float px, float pz, int nx, int ny)
    {
        using var scene = new PathScene(10, 10, new Vector3(cx, 0f, cz));
        // The height of 3 lies off the grid's plane to show that the choice of node rests on x and
        // z.
        var node = scene.Grid.NodeFromWorldPoint(new Vector3(px, 3f, pz))!;
        Assert.Equal((nx, ny), (node._gridX, node._gridY));
    }

    /// <summary>
    /// A node centre is the grid centre minus half the size, plus the index, plus half a node: x is
    /// 10 - 2 + 0 + 0.5 = 8.5 for index 0. World z carries the grid's y index, and the height is
    /// that of the grid.
    /// </summary>
    [Fact]
    public void Nodes_sit_at_cell_centres_in_the_ground_plane_of_the_grid()
    {
        using var scene = new PathScene(4, 2, new Vector3(10f, 2f, 0f));
        Assert.Equal(new Vector3(8.5f, 2f, -0.5f), scene.At(0, 0));
        Assert.Equal(new Vector3(11.5f, 2f, 0.5f), scene.At(3, 1));
        Assert.Equal(8, scene.Grid.MaxSize);
    }

    [Fact]
    public void A_point_on_a_blocked_node_moves_to_the_last_of_the_nearest_walkable_nodes_in_scan_order()
    {
        using var scene = PathScene.FromMap(
            ".....",
            ".....",
            "..#..",
            ".....",
            ".....");
        // Four nodes lie at squared distance 1; scanning x then y, [3, 2] comes last.
        var node = scene.Grid.NodeFromWorldPoint(scene.At(2, 2))!;
        Assert.Equal((3, 2), (node._gridX, node._gridY));
    }

    /// <summary>
    /// Compares the grid's lookup with the slow reference on 20 random maps. About 70% of the nodes
    /// are blocked, so many points need the search and not just the direct mapping.
    /// </summary>
    [Fact]
    public void The_nearest_walkable_node_matches_a_threshold_growing_by_one_per_round()
    {
        using var scene = new PathScene(16, 12);
        Rng.Seed(3);
        for (int map = 0; map < 20; map++)
        {
            var walkable = new bool[16, 12];
            for (int x = 0; x < 16; x++)
                for (int y = 0; y < 12; y++)
                    walkable[x, y] = Rng.Value < 0.3f;
            scene.Grid.SetNodes(walkable);
            for (int i = 0; i < 20; i++)
            {
                // The ranges reach one unit past the grid's half sizes of 8 and 6, so clamped
                // points are covered too. The height varies because it counts in the squared
                // distance to a node.
                var p = new Vector3(Rng.Range(-9f, 9f), Rng.Range(-1f, 1f), Rng.Range(-7f, 7f));
                Assert.Same(GrowingThresholdSearch(scene.Grid, p), scene.Grid.NodeFromWorldPoint(p));
            }
        }
    }

    // The widening search written out round by round.
    static Node GrowingThresholdSearch(Grid grid, Vector3 p)
    {
        // The constants fit a 16 x 12 grid centred on the origin: half sizes 8 and 6, last indexes
        // 15 and 11. Another grid size in the calling test needs them changed.
        var node = grid.NodeAt(
            Mathf.RoundToInt(Mathf.Clamp01((p.X + 8f) / 16f) * 15),
            Mathf.RoundToInt(Mathf.Clamp01((p.Z + 6f) / 12f) * 11));
        // Ends only when a walkable node is found, so the map must hold at least one.
        for (int threshold = 1; !node._walkable; threshold++)
            for (int x = 0; x < grid.SizeX; x++)
                for (int y = 0; y < grid.SizeY; y++)
                {
                    var n = grid.NodeAt(x, y);
                    // A round scans the whole grid even after a hit, so the last node within the
                    // threshold wins, not strictly the nearest. With squared distances 1.09 and
                    // 1.69, both first admitted in round two, the farther one is chosen if it is
                    // scanned later.
                    if (n._walkable && Vector3.DistanceSquared(p, n._worldPosition) <= threshold) node = n;
                }
        return node;
    }

    /// <summary>
    /// The expected lists are compared in order, so a change of loop nesting in GetNeighbours fails
    /// here even if the same nodes come back.
    /// </summary>
    [Fact]
    public void Neighbours_come_x_offset_first_then_y_offset_and_stay_inside_the_grid()
    {
        using var scene = new PathScene(3, 3);
        var centre = scene.Grid.GetNeighbours(scene.Grid.NodeAt(1, 1)).Select(n => (n._gridX, n._gridY));
        Assert.Equal([(0, 0), (0, 1), (0, 2), (1, 0), (1, 2), (2, 0), (2, 1), (2, 2)], centre);
        var corner = scene.Grid.GetNeighbours(scene.Grid.NodeAt(0, 0)).Select(n => (n._gridX, n._gridY));
        Assert.Equal([(0, 1), (1, 0), (1, 1)], corner);
    }

    [Theory]
    [InlineData(10, 8, 0)]
    [InlineData(10, 8, 7)]
    [InlineData(3, 2, 5)] // narrower than the kernel
    public void The_blur_keeps_a_uniform_penalty(int sizeX, int sizeY, int penalty)
    {
        using var scene = new PathScene(sizeX, sizeY);
        scene.Grid.SetNodes(Filled(sizeX, sizeY, true), Filled(sizeX, sizeY, penalty));
        scene.Grid.BlurPenaltyMap(3);
        for (int x = 0; x < sizeX; x++)
            for (int y = 0; y < sizeY; y++)
                Assert.Equal(penalty, scene.Grid.NodeAt(x, y)._movementPenalty);
        Assert.Equal((penalty, penalty), (scene.Grid.PenaltyMin, scene.Grid.PenaltyMax));
    }

    [Theory]
    [InlineData(0, 0, 16)] // the corner sample repeats four times along each axis
    [InlineData(3, 0, 4)]
    [InlineData(3, 3, 1)]
    [InlineData(4, 0, 0)]
    [InlineData(1, 2, 6)]
    [InlineData(9, 9, 0)]
    public void The_blur_spreads_a_corner_spike_with_the_edge_repeated(int x, int y, int expected)
    {
        using var scene = new PathScene(10, 10);
        var penalties = new int[10, 10];
        // The kernel for an argument of 3 is 7 x 7, or 49 samples, so a spike of 49 makes the
        // result count how often the corner was sampled. At [1, 2] the clamped samples hit it 3
        // times along x and twice along y, giving 6.
        penalties[0, 0] = 49;
        scene.Grid.SetNodes(Filled(10, 10, true), penalties);
        scene.Grid.BlurPenaltyMap(3);
        Assert.Equal(expected, scene.Grid.NodeAt(x, y)._movementPenalty);
    }

    [Theory]
    [InlineData(10f, 10f, 0f)]
    [InlineData(10f, -3f, 0.5f)]
    [InlineData(0.4f, 10f, 0.5f)] // positive, but too narrow for a single node
    [InlineData(10f, 3f, 4f)]
    [InlineData(1e9f, 1e9f, 0.5f)] // far too many nodes to hold
    [InlineData(float.PositiveInfinity, 10f, 0.5f)]
    public void A_grid_without_a_size_logs_an_error_and_every_search_fails(float worldX, float worldY, float nodeRadius)
    {
        // The capture has to exist before the scene, because the error is logged while the scene
        // is being built.
        using var cap = new LogCapture();
        using var scene = new PathScene(10, 10, configure: g =>
        {
            // Replaces the 10 x 10 size and the 0.5 radius while the object is still inactive, so
            // the creation step sees the bad values.
            g._gridWorldSize = new Vector2(worldX, worldY);
            g._nodeRadius = nodeRadius;
        });
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[Grid] "));
        Assert.Null(scene.Grid.NodeFromWorldPoint(Vector3.Zero));
        var result = scene.FindNow(Vector3.Zero, Vector3.One);
        Assert.False(result.success);
        Assert.Empty(result.path);
    }

    static T[,] Filled<T>(int sizeX, int sizeY, T value)
    {
        var a = new T[sizeX, sizeY];
        for (int x = 0; x < sizeX; x++)
            for (int y = 0; y < sizeY; y++)
                a[x, y] = value;
        return a;
    }
}
