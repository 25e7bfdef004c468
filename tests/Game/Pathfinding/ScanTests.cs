/*
 * Checks how the grid reads colliders: which nodes are blocked, which penalty the ground gives,
 * and what a later scan changes. Colliders are placed before the grid object becomes active,
 * because its creation scan reads them then. Box builds a collider on a given layer, and Field
 * combines two kinds of ground with an obstacle mask for the tests that need terrain. Expected
 * penalties are values after the blur, which averages 7 x 7 nodes.
 */
using System.Numerics;
using AmbitPathfinding;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.Pathfinding;

public class ScanTests
{
    /// <summary>
    /// Layer numbers shared by the colliders and the masks. They must differ from one another, or
    /// ground would count as an obstacle or take the wrong penalty.
    /// </summary>
    const int Grass = 8, Mud = 9, Obstacles = 10, Scenery = 3;

    /// <summary>
    /// Size is the full extent around the position, so a box 0.8 wide at a node centre stays inside
    /// that one-unit node. The collider is returned so that a test can move it later.
    /// </summary>
    static BoxCollider Box(string name, int layer, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    // A 10 x 10 grid on the origin: grass (penalty 5) under x < 0, mud (penalty 40) under x > 0.
    static PathScene Field(Action? placeMore = null, int obstacleProximityPenalty = 10) => new(10, 10,
        configure: g =>
        {
            g._unwalkableMask = LayerMask.Of(Obstacles);
            g._walkableRegions =
            [
                new Grid.TerrainType { _terrainMask = LayerMask.Of(Grass), _terrainPenalty = 5 },
                new Grid.TerrainType { _terrainMask = LayerMask.Of(Mud), _terrainPenalty = 40 },
            ];
            g._obstacleProximityPenalty = obstacleProximityPenalty;
        },
        placeColliders: () =>
        {
            // Centred at -0.5 and one unit high, the ground has its top at y = 0, the plane of the
            // nodes. The two boxes meet at x = 0, between columns 4 and 5.
            Box("Grass", Grass, new Vector3(-2.5f, -0.5f, 0f), new Vector3(5f, 1f, 10f));
            Box("Mud", Mud, new Vector3(2.5f, -0.5f, 0f), new Vector3(5f, 1f, 10f));
            placeMore?.Invoke();
        });

    /// <summary>
    /// Node [2, 7] has its centre at (-5 + 2.5, -5 + 7.5) = (-2.5, 2.5), right under the crate. The
    /// bush covers a node in the same way but must leave it walkable.
    /// </summary>
    [Fact]
    public void Nodes_touching_an_unwalkable_collider_are_blocked_and_the_others_stay_walkable()
    {
        using var scene = Field(() =>
        {
            Box("Crate", Obstacles, new Vector3(-2.5f, 0.5f, 2.5f), new Vector3(0.8f, 1f, 0.8f)); // on node [2, 7]
            Box("Bush", Scenery, new Vector3(2.5f, 0.5f, 2.5f), new Vector3(0.8f, 1f, 0.8f));     // not on the mask
        });
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
                Assert.Equal((x, y) != (2, 7), scene.Grid.NodeAt(x, y)._walkable);
    }

    /// <summary>
    /// The blur averages columns x - 3 to x + 3. At column 4 that is (4 * 5 + 3 * 40) / 7 = 20, at
    /// column 5 (3 * 5 + 4 * 40) / 7 = 25. Columns 1 and 8 do not reach across the border, and rows
    /// are alike, so y has no effect.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(4, 20)] // four grass and three mud samples
    [InlineData(5, 25)]
    [InlineData(8, 40)]
    [InlineData(9, 40)]
    public void Ground_layers_give_their_penalties_blurred_across_the_border(int x, int expected)
    {
        using var scene = Field();
        for (int y = 0; y < 10; y++)
            Assert.Equal(expected, scene.Grid.NodeAt(x, y)._movementPenalty);
    }

    /// <summary>
    /// The post blocks [5, 5] alone and no ground adds a penalty. Its 49 spread over 49 samples
    /// gives 1 for indexes 2 to 8 on both axes and 0 from four nodes away.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 1)]
    [InlineData(2, 8, 1)]
    [InlineData(8, 2, 1)]
    [InlineData(1, 5, 0)]
    [InlineData(5, 9, 0)]
    public void A_blocked_node_adds_the_proximity_penalty_which_spreads_through_the_blur(int x, int y, int expected)
    {
        using var scene = new PathScene(10, 10,
            configure: g =>
            {
                g._unwalkableMask = LayerMask.Of(Obstacles);
                g._obstacleProximityPenalty = 49;
            },
            placeColliders: () => Box("Post", Obstacles, new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 2f, 0.5f)));
        Assert.False(scene.Grid.NodeAt(5, 5)._walkable);
        Assert.Equal(expected, scene.Grid.NodeAt(x, y)._movementPenalty);
    }

    [Fact]
    public void A_grid_away_from_the_origin_scans_and_maps_points_around_its_own_position()
    {
        var centre = new Vector3(100f, 0f, 50f);
        using var scene = new PathScene(10, 10, centre,
            configure: g => g._unwalkableMask = LayerMask.Of(Obstacles),
            placeColliders: () => Box("Post", Obstacles, centre + new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 2f, 0.5f)));
        Assert.False(scene.Grid.NodeAt(5, 5)._walkable);
        // The point lies on the blocked node, so it moves to the last scanned of its four nearest
        // neighbours, the one at x + 1.
        var moved = scene.Grid.NodeFromWorldPoint(centre + new Vector3(0.5f, 0f, 0.5f))!;
        Assert.Equal((6, 5), (moved._gridX, moved._gridY));
    }

    [Fact]
    public void A_rescan_picks_up_moved_colliders_and_searches_follow_the_gap()
    {
        BoxCollider? plug = null;
        using var scene = new PathScene(12, 7,
            configure: g => g._unwalkableMask = LayerMask.Of(Obstacles),
            placeColliders: () =>
            {
                // A wall along x = 0 with a gap at node row 5, which the plug fills at first.
                Box("Wall", Obstacles, new Vector3(0.5f, 0f, -1f), new Vector3(0.5f, 2f, 4.8f));
                Box("Wall top", Obstacles, new Vector3(0.5f, 0f, 3f), new Vector3(0.5f, 2f, 0.8f));
                plug = Box("Plug", Obstacles, new Vector3(0.5f, 0f, 2f), new Vector3(0.5f, 2f, 0.8f));
            });
        var from = new Vector3(-4.5f, 0f, 0f);
        var to = new Vector3(4.5f, 0f, 0f);
        Assert.False(scene.FindNow(from, to).success);

        plug!.Transform.Position = new Vector3(20f, 0f, 0f);
        // Walkability is stored on the nodes, so the moved plug opens the gap through this scan.
        scene.Pathfinding.Scan();
        var result = scene.FindNow(from, to);
        Assert.True(result.success);
        var route = new List<Node>();
        // Waypoints leave out nodes along a straight run, so the full route is read from the
        // parent links, target first. The Contains check ends the walk if the links lead back to a
        // node already listed.
        for (var n = scene.Grid.NodeFromWorldPoint(to); n is not null && !route.Contains(n); n = n._parent) route.Add(n);
        Assert.Contains(scene.Grid.NodeAt(6, 5), route);
    }

    [Fact]
    public void A_layer_listed_twice_among_the_walkable_regions_is_an_error_and_keeps_its_first_penalty()
    {
        // Created before the scene, since the error is logged during the creation scan.
        using var cap = new LogCapture();
        using var scene = new PathScene(10, 10,
            configure: g => g._walkableRegions =
            [
                new Grid.TerrainType { _terrainMask = LayerMask.Of(Grass), _terrainPenalty = 5 },
                new Grid.TerrainType { _terrainMask = LayerMask.Of(Grass), _terrainPenalty = 40 },
            ],
            placeColliders: () => Box("Grass", Grass, new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f)));
        Assert.Contains(cap.Errors, m => m.StartsWith("[Grid] ") && m.Contains($"Layer {Grass}"));
        // The ground covers the whole grid, so the blur leaves the penalty as it was: 5 from the
        // first entry, where the second would have given 40.
        Assert.Equal(5, scene.Grid.NodeAt(5, 5)._movementPenalty);
    }
}
