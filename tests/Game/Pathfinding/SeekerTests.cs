/*
 * Checks how a seeker walks a path and when it counts as arrived. One test hands waypoints
 * straight to OnPathFound, so it exercises the following alone; the others call SetDestination on
 * a map drawn as text and step the scene until _pReachedDestination turns true. The answer to a
 * request comes in a later frame, so whatever depends on it is asserted after the stepping.
 */
using System.Numerics;
using AmbitPathfinding;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.Pathfinding;

public class SeekerTests
{
    static Seeker AddSeeker(Vector3 position)
    {
        var agent = new SceneObject("Agent");
        // The position is set before the component is added, so the seeker never exists at the
        // default position first.
        agent.Transform.Position = position;
        return agent.AddComponent<Seeker>();
    }

    [Fact]
    public void The_seeker_turns_at_the_boundary_turn_distance_before_the_corner_and_stops_at_the_finish_line()
    {
        using var host = new HeadlessHost(1f / 60f);
        var seeker = AddSeeker(Vector3.Zero);
        host.Step();
        seeker.OnPathFound([new Vector3(0f, 0f, 5f), new Vector3(5f, 0f, 5f)], true);

        // Heading +z at 3 units a second: the first boundary is at z = 4.5.
        float before = 0f;
        // PathIndex leaves 0 when the first boundary is crossed. At 3 units a second, 4.5 units
        // take about 90 frames, so the limit of 200 ends a hung walk without cutting a good one
        // short.
        while (seeker.PathIndex == 0)
        {
            before = seeker.Transform.Position.Z;
            host.Step();
            Assert.True(host.FrameCount < 200, "the boundary was never crossed");
        }
        // The crossing is tested on the position a frame starts from, so the last position read
        // before the index changed is already past 4.5.
        Assert.True(before > 4.5f, $"advanced at z = {before}");
        // One frame covers 3 / 60 = 0.05 units. Taking that off must land at or before 4.5, which
        // proves that the index advanced in the first frame it could.
        Assert.True(before - 3f / 60f <= 4.5f, $"advanced late, at z = {before}");
        Assert.Equal(0f, seeker.Transform.Position.X, 1);

        Assert.True(host.RunUntil(() => seeker._pReachedDestination, maxFrames: 600));
        var end = seeker.Transform.Position;
        Assert.True(end.X > 5f, $"stopped before the finish line at {end}");
        Assert.True(Vector3.Distance(end, new Vector3(5f, 0f, 5f)) < 0.5f, $"stopped at {end}");
        Assert.Null(seeker.CurrentPath);

        host.RunFrames(10);
        Assert.Equal(end, seeker.Transform.Position);
    }

    [Fact]
    public void A_seeker_walks_to_its_destination_through_the_maze()
    {
        using var scene = PathScene.FromMap(
            "........",
            ".######.",
            "S#.....T");
        var seeker = AddSeeker(scene.At('S'));
        scene.Host.Step();
        seeker.SetDestination(scene.At('T'));
        Assert.Equal(scene.At('T'), seeker._pDestination);

        bool wentAround = false;
        Assert.True(scene.RunUntil(() =>
        {
            // The flag is latched on each frame, because the detour is over by the time the walk
            // ends.
            wentAround |= seeker.Transform.Position.Z > scene.At(0, 2).Z - 0.5f;
            return seeker._pReachedDestination;
        }));
        Assert.True(wentAround);
        // The last waypoint is the node before the target, so the walk ends beside the target node.
        Assert.True(Vector3.Distance(seeker.Transform.Position, scene.At('T')) < 1.5f, $"arrived at {seeker.Transform.Position}");
    }

    [Fact]
    public void An_unreachable_destination_makes_the_seeker_arrive_at_once_without_moving()
    {
        using var scene = PathScene.FromMap(
            "...#..",
            "S..#.T",
            "...#..");
        // The wall in the fourth column spans the three rows, so no route joins S to T.
        var seeker = AddSeeker(scene.At('S'));
        scene.Host.Step();
        seeker.SetDestination(scene.At('T'));
        Assert.False(seeker._pReachedDestination);

        Assert.True(scene.RunUntil(() => seeker._pReachedDestination));
        Assert.Equal(scene.At('S'), seeker.Transform.Position);
        Assert.Null(seeker.CurrentPath);
    }

    [Fact]
    public void Only_the_latest_destination_counts_when_an_older_answer_arrives_later()
    {
        using var scene = PathScene.FromMap(
            "........#.",
            ".######.#.",
            "S#.....D#U");
        var seeker = AddSeeker(scene.At('S'));
        scene.Host.Step();
        seeker.SetDestination(scene.At('U')); // unreachable: its failure must not end the later walk
        seeker.SetDestination(scene.At(3, 2));
        seeker.SetDestination(scene.At('D'));

        Assert.True(scene.RunUntil(() => seeker._pReachedDestination));
        Assert.True(Vector3.Distance(seeker.Transform.Position, scene.At('D')) < 1.5f, $"arrived at {seeker.Transform.Position}");
    }
}
