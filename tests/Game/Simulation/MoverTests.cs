using System.Numerics;
using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>Following a path, and the car's sensor, which slows it for a pedestrian in front (cars among cars: <see cref="TrafficTests"/>).</summary>
public sealed class MoverTests : IDisposable
{
    readonly GameHost _game = new(frameTime: StationRun.Frame);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The nodes are real scene objects, because a path is a list of transforms whose positions are
    /// read from the scene.
    /// </summary>
    static List<Transform> Nodes(params Vector3[] points) =>
        [.. points.Select((p, i) => { var t = new SceneObject("Node " + i).Transform; t.Position = p; return t; })];

    /// <summary>A mover at the origin facing +z at its top speed, heading for the given nodes from <paramref name="startNode"/>.</summary>
    Moveable Mover(List<Transform> nodes, int startNode, bool boosted, float speed = 5f)
    {
        var mover = new SceneObject("Mover").AddComponent<Moveable>();
        mover._speed = speed;
        mover._turnSpeed = 3f;
        mover._acceleration = 0f;
        // The speed starts at its top value, so turning is measured without a run-up.
        mover._pCurrentSpeed = speed;
        mover.ToggleSpeedBoost(boosted);
        mover.SetPath(nodes, startNode);
        return mover;
    }

    float DegreesTurnedInOneFrame(bool boosted, bool towardSecondToLast)
    {
        // Three nodes in a line off to the right; the mover heads for the second-to-last or the first, both the same way.
        var nodes = Nodes(new(20, 0, 20), new(25, 0, 25), new(30, 0, 30));
        // From the origin all three nodes lie at 45 degrees, so heading for index 1 instead of 0
        // changes the node's place in the path and not the angle to turn.
        var mover = Mover(nodes, towardSecondToLast ? 1 : 0, boosted);
        _game.Host.Step();
        mover.Move();
        return Quat.Angle(Quaternion.Identity, mover.Transform.Rotation);
    }

    [Theory]
    [InlineData(true, false, 4f)]
    [InlineData(false, true, 2f)]
    [InlineData(true, true, 8f)]
    public void A_mover_turns_faster_when_boosted_and_faster_again_toward_the_second_to_last_node(bool boosted, bool towardSecondToLast, float times)
    {
        // The base is unboosted and heads for the first node. The boost gives four times its turn,
        // the second-to-last node twice, and the two multiply to eight.
        float baseTurn = DegreesTurnedInOneFrame(false, false);

        Assert.InRange(DegreesTurnedInOneFrame(boosted, towardSecondToLast) / baseTurn, times * 0.93f, times * 1.07f);
    }

    [Fact]
    public void A_mover_at_walking_pace_or_slower_does_not_turn_at_all()
    {
        // The node lies 45 degrees to the right, so a mover that could turn at this speed would
        // show it in both the rotation and x.
        var mover = Mover(Nodes(new(20, 0, 20), new(20, 0, 40)), 0, boosted: false, speed: 1f);
        for (int i = 0; i < 30; i++)
        {
            _game.Host.Step();
            mover.Move();
        }

        Assert.Equal(Quaternion.Identity, mover.Transform.Rotation);
        Assert.Equal(0f, mover.Transform.Position.X, 4);
    }

    [Fact]
    public void A_path_of_one_node_is_turned_to_reached_and_ended_there()
    {
        var nodes = Nodes(new Vector3(3, 0, 12));
        var mover = Mover(nodes, 0, boosted: false);
        // The cap of 600 frames lets a mover that circles its node fail the assertion below
        // instead of hanging the test.
        for (int i = 0; i < 600 && !mover._pHasReachedEndNode; i++)
        {
            _game.Host.Step();
            mover.Move();
        }

        Assert.True(mover._pHasReachedEndNode);
        // Reaching the end does not clear the destination; it still names the last node.
        Assert.Same(nodes[0], mover._pDestination);
        Assert.True(Vector3.Distance(mover.Transform.Position, nodes[0].Position) <= Moveable.STOPPING_DIST);
        var stoppedAt = mover.Transform.Position;
        // Once the end is reached, a further Move must leave the position exactly as it was.
        mover.Move();
        Assert.Equal(stoppedAt, mover.Transform.Position);
    }

    public static TheoryData<string, Vector3, float> NodesPassedRatherThanReached => new()
    {
        // A step of 3 units, half a unit beside the node: both of its ends are more than the stopping distance away.
        { "jumped over in one step", new(0.5f, 0, 1.5f), 180f },
        // Close beside the mover for its turn: closing in no more, it would circle the node for ever.
        { "inside its turn", new(2.5f, 0, 1f), 20f },
    };

    [Theory]
    [MemberData(nameof(NodesPassedRatherThanReached))]
    public void A_mover_reaches_a_node_it_passes_within_a_step_or_can_no_longer_close_in_on_and_goes_on(string why, Vector3 node, float speed)
    {
        var nodes = Nodes(node, node + new Vector3(0, 0, 40));
        var mover = Mover(nodes, 0, boosted: false, speed);
        int steps = 0;
        for (; steps < 600 && mover._pNodeIndex == 0; steps++)
        {
            _game.Host.Step();
            mover.Move();
        }

        Assert.True(mover._pNodeIndex == 1, $"{why}: still heading for the node after {steps} steps, at {mover.Transform.Position}");
        Assert.InRange(steps, 1, 60);
    }

    static Car CarAt(Vector3 position, float yawDegrees)
    {
        var car = StationMovers.BuildCar(9f, 10f, 4f, 40f, 0.5f, 1.5f).GetComponent<Car>()!;
        car.Transform.SetPositionAndRotation(position, Quat.Euler(0, yawDegrees, 0));
        return car;
    }

    [Fact]
    public void A_pedestrian_in_front_makes_a_car_brake()
    {
        var car = CarAt(Vector3.Zero, 0);
        var walker = new SceneObject("Walker");
        walker.AddComponent<Character>();
        walker.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        // The box is 1.8 high, so a centre at 0.9 stands it on the ground.
        walker.Transform.Position = new Vector3(0.3f, 0.9f, 3.2f);
        _game.Host.RunFrames(2);

        Assert.True(car._pIsCarInFront);
        // A pedestrian sets the flag but leaves the car reference null, so code that sees the flag
        // must not count on having a car.
        Assert.Null(car._pCollisionCar);
    }
}
