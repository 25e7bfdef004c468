/*
 * Checks the path search itself: waypoints, failures, penalties and cost. Maps are drawn as text
 * or filled at random, and FindNow runs a search inside the call, so its result and the costs left
 * on the nodes can be read straight after. Random searches are checked against Dijkstra, a plain
 * reference that shares the grid's neighbours and step costs but keeps its own bookkeeping.
 */
using System.Numerics;
using AmbitPathfinding;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.Pathfinding;

public class PathfindingTests
{
    [Fact]
    public void A_straight_path_gives_one_waypoint_the_node_next_to_the_target()
    {
        using var scene = PathScene.FromMap(
            "..........",
            ".S......T.",
            "..........");
        var result = scene.FindNow(scene.At('S'), scene.At('T'));
        Assert.True(result.success);
        Assert.Equal([scene.At(7, 1)], result.path);
    }

    /// <summary>
    /// The cheapest way steps diagonally past the wall's end, [3, 0] to [4, 1] to [3, 2], costing
    /// 30 + 14 + 14 + 30 = 88 against 100 with straight steps. This pins down that a diagonal may
    /// pass the corner of a blocked node.
    /// </summary>
    [Fact]
    public void Waypoints_run_from_start_to_target_and_keep_the_nodes_where_the_direction_changes()
    {
        using var scene = PathScene.FromMap(
            "T....",
            "####.",
            "S....");
        var result = scene.FindNow(scene.At('S'), scene.At('T'));
        Assert.True(result.success);
        // Read back from the target the direction changes after [1, 2], [4, 1], [3, 0] and [2, 0].
        Assert.Equal([scene.At(2, 0), scene.At(3, 0), scene.At(4, 1), scene.At(1, 2)], result.path);
    }

    /// <summary>
    /// The wall fills its column from top to bottom, so diagonals cannot slip by. Running it both
    /// ways exhausts the larger and the smaller side in turn.
    /// </summary>
    [Theory]
    [InlineData('S', 'T')]
    [InlineData('T', 'S')]
    public void A_target_that_cannot_be_reached_gives_failure_and_no_waypoints(char from, char to)
    {
        using var scene = PathScene.FromMap(
            "...#..",
            "S..#..",
            "...#.T",
            "...#..");
        var result = scene.FindNow(scene.At(from), scene.At(to));
        Assert.False(result.success);
        Assert.Empty(result.path);
    }

    /// <summary>
    /// Success depends on having a waypoint, not on reaching the target. From [1, 1] to [3, 1] the
    /// node [2, 1] lies between and becomes the one waypoint; to [2, 1] nothing lies between.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)] // start is the target
    [InlineData(2, 1, false)] // next to it: the target itself is never a waypoint
    [InlineData(3, 1, true)]
    public void Very_short_paths_report_success_only_with_a_waypoint(int tx, int ty, bool success)
    {
        using var scene = new PathScene(5, 3);
        var result = scene.FindNow(scene.At(1, 1), scene.At(tx, ty));
        Assert.Equal(success, result.success);
        Assert.Equal(success ? 1 : 0, result.path.Length);
    }

    [Fact]
    public void A_start_and_target_on_blocked_nodes_search_from_and_to_the_walkable_nodes_they_move_to()
    {
        using var scene = PathScene.FromMap(
            "........",
            ".#....#.",
            "........");
        // Each blocked node has four walkable nodes at squared distance 1; the x + 1 one comes last in scan order.
        var moved = scene.FindNow(scene.At(1, 1), scene.At(6, 1));
        // The nodes the blocked ends should move to, [2, 1] and [7, 1], are searched directly, and
        // both searches must give the same waypoints.
        var direct = scene.FindNow(scene.At(2, 1), scene.At(7, 1));
        Assert.True(moved.success);
        Assert.Equal(direct.path, moved.path);
    }

    /// <summary>
    /// Straight through costs six steps of 10 plus five penalties of 9, or 105. Around costs 14 +
    /// 40 + 14 = 68, so no waypoint may lie in the row of S, which world z identifies.
    /// </summary>
    [Fact]
    public void Penalties_steer_the_path_around_costly_ground()
    {
        using var scene = PathScene.FromMap(
            ".......",
            "S99999T",
            ".......");
        var result = scene.FindNow(scene.At('S'), scene.At('T'));
        Assert.True(result.success);
        Assert.All(result.path, p => Assert.NotEqual(scene.At('S').Z, p.Z));
    }

    /// <summary>
    /// Searches share one grid, so costs or parents left by an earlier search would show up as a
    /// wrong cost in a later one.
    /// </summary>
    [Fact]
    public void Searches_find_the_cheapest_cost_on_random_maps_one_after_another()
    {
        using var scene = new PathScene(24, 18);
        Rng.Seed(11);
        for (int map = 0; map < 6; map++)
        {
            var walkable = new bool[24, 18];
            var penalties = new int[24, 18];
            for (int x = 0; x < 24; x++)
                for (int y = 0; y < 18; y++)
                {
                    walkable[x, y] = Rng.Value > 0.3f;
                    penalties[x, y] = Rng.Value < 0.2f ? Rng.Range(1, 40) : 0;
                }
            scene.Grid.SetNodes(walkable, penalties);
            for (int i = 0; i < 15; i++)
            {
                var start = scene.Grid.NodeAt(Rng.Range(0, 24), Rng.Range(0, 18));
                var target = scene.Grid.NodeAt(Rng.Range(0, 24), Rng.Range(0, 18));
                // Blocked ends are skipped because the search would move them to other nodes while
                // Dijkstra would not, so the costs could not be compared.
                if (!start._walkable || !target._walkable || start == target) continue;
                var result = scene.FindNow(start._worldPosition, target._worldPosition);
                // Dijkstra writes nothing to the nodes, so the cost the search left on the target
                // is still there to compare. An unreachable target comes back as int.MaxValue.
                int cheapest = Dijkstra(scene.Grid, start, target);
                if (cheapest == int.MaxValue) Assert.False(result.success);
                else if (!IsNeighbour(start, target)) Assert.True(result.success && target._gCost == cheapest, $"map {map}, search {i}: cost {target._gCost}, cheapest {cheapest}");
            }
        }
    }

    /// <summary>
    /// Adjacent pairs are left out of the cost check: the direct step costs at most 14 and a way
    /// round at least 20, with the target's penalty paid either way, so the path has no waypoint
    /// and reports failure.
    /// </summary>
    static bool IsNeighbour(Node a, Node b) => Math.Abs(a._gridX - b._gridX) <= 1 && Math.Abs(a._gridY - b._gridY) <= 1;

    // Plain reference: every walkable node, no heuristic, no heap.
    static int Dijkstra(Grid grid, Node start, Node target)
    {
        var cost = new Dictionary<Node, int> { [start] = 0 };
        var done = new HashSet<Node>();
        while (true)
        {
            Node? best = null;
            foreach (var (n, c) in cost)
                if (!done.Contains(n) && (best is null || c < cost[best])) best = n;
            if (best is null) return int.MaxValue;
            // Costs are never negative, so a node's cost is final once it is picked as the
            // cheapest unfinished one.
            if (best == target) return cost[best];
            done.Add(best);
            foreach (var n in grid.GetNeighbours(best))
            {
                if (!n._walkable) continue;
                // A step pays the penalty of the node it enters, so the start's own penalty is
                // never counted.
                int c = cost[best] + AmbitPathfinding.Pathfinding.GetDistance(best, n) + n._movementPenalty;
                if (!cost.TryGetValue(n, out int old) || c < old) cost[n] = c;
            }
        }
    }

    /// <summary>
    /// Both ends are blocked and there is nowhere to move them, so the nearest-node lookup has to
    /// give up instead of widening for ever.
    /// </summary>
    [Fact]
    public void A_grid_with_no_walkable_node_fails_every_search()
    {
        using var scene = PathScene.FromMap(
            "###",
            "###");
        var result = scene.FindNow(scene.At(0, 0), scene.At(2, 1));
        Assert.False(result.success);
        Assert.Empty(result.path);
    }

    /// <summary>
    /// The shorter offset is walked diagonally and the rest straight: offsets 2 and 5 give 2 * 14 +
    /// 3 * 10 = 58.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 0, 30)]
    [InlineData(0, 0, 3, 3, 42)]
    [InlineData(0, 0, 2, 5, 58)]
    [InlineData(4, 1, 0, 0, 44)]
    public void Distance_costs_14_per_diagonal_and_10_per_straight_step(int ax, int ay, int bx, int by, int expected)
    {
        var a = new Node(true, Vector3.Zero, ax, ay, 0);
        var b = new Node(true, Vector3.Zero, bx, by, 0);
        Assert.Equal(expected, AmbitPathfinding.Pathfinding.GetDistance(a, b));
    }
}
