/*
 * Checks the queue both in the running station and by hand. Node 0 is the head and the highest
 * index the back; a mover joins at the back and then lowers its own index by one whenever the node
 * ahead is free. The first test watches cars do this in the wash lane frame by frame, and the
 * second calls JoinAtBack and TryStepForward directly on a bare queue.
 */
using Forecourt.Engine;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>The queue protocol: join at the back, step into a free node one at a time, leave from the head, nobody overtakes.</summary>
public sealed class QueueTests : IDisposable
{
    readonly StationRun _run = new();

    public void Dispose() => _run.Dispose();

    static int NodeOf(Car car) => car._pCurrentJob is JobEnterCarWashQueue job ? job._pNodeIndex : -1;

    [Fact]
    public void Cars_in_the_wash_lane_keep_their_order_move_up_one_node_at_a_time_and_leave_the_head_in_turn()
    {
        // With each car dirty and no wash bought, cars pile up in the lane until it is full.
        _run.WithDirtyCarChance(100).Load();
        var lane = _run.Parts.WashQueue;
        var joined = new List<Car>();
        var lastNode = new Dictionary<Car, int>();
        var leftHead = new List<Car>();
        bool washBought = false;

        for (int frame = 0; frame < 60 * 150 && leftHead.Count < 6; frame++)
        {
            _run.Host.Step();
            // A car is listed the first time it is seen queueing, so the list keeps the order of
            // arrival.
            foreach (var car in _run.Cars.Where(c => c._pCurrentJob is JobEnterCarWashQueue && !joined.Contains(c))) joined.Add(car);
            var inLane = joined.Where(c => c.SceneObject.ActiveSelf && c._pCurrentJob is JobEnterCarWashQueue).ToList();
            // Earlier arrivals always hold nodes nearer the head.
            var nodes = inLane.Select(NodeOf).ToList();
            // The list is in order of arrival, so node numbers that already rise along it mean
            // nobody has overtaken.
            Assert.Equal(nodes.OrderBy(n => n), nodes);
            Assert.Equal(nodes.Count, nodes.Distinct().Count());
            foreach (var car in inLane)
            {
                // A car may stay or move one node nearer the head between frames; a negative
                // difference would be a step back, and 2 a skipped node.
                if (lastNode.TryGetValue(car, out int before)) Assert.InRange(before - NodeOf(car), 0, 1);
                lastNode[car] = NodeOf(car);
            }
            // Changing to the wash job is what marks a car as having left the head.
            foreach (var car in joined.Where(c => c._pCurrentJob is JobUseCarWash && !leftHead.Contains(c))) leftHead.Add(car);

            // The lane full and waiting, the player buys a wash.
            if (!washBought && lane._pUsedWaitNodes.Count == lane._pQueueNodes.Length && inLane.All(c => c._pCurrentJob is JobEnterCarWashQueue))
            {
                Assert.Empty(leftHead);
                _run.Parts.CarWashes[0].UpgradeLevel();
                washBought = true;
            }
        }

        Assert.True(washBought);
        Assert.Equal(6, leftHead.Count);
        Assert.Equal(joined.Take(6), leftHead);
    }

    [Fact]
    public void In_a_three_node_queue_the_back_opens_only_when_its_mover_steps_forward()
    {
        _run.Load();
        var queue = new SceneObject("Queue").AddComponent<AreaQueueBase>();
        queue._queueNodes = [.. Enumerable.Range(0, 3).Select(i => new SceneObject("Node " + i).Transform)];

        int first = queue.JoinAtBack();
        Assert.Equal(2, first);
        Assert.False(queue._pIsLastWaitNodeFree);
        // The index is passed by ref and moves from 2 to 1 here, which frees node 2 for the next
        // to join.
        Assert.True(queue.TryStepForward(ref first));
        Assert.True(queue._pIsLastWaitNodeFree);
        int second = queue.JoinAtBack();
        Assert.True(queue.TryStepForward(ref first));
        // At node 0 there is nowhere further to go, so the call returns false and leaves the index
        // alone.
        Assert.False(queue.TryStepForward(ref first));
        // The second mover closes the gap one node at a time; the back stays closed until it steps.
        Assert.False(queue._pIsLastWaitNodeFree);
        Assert.True(queue.TryStepForward(ref second));
        // The second mover now stands at 1, and node 0 is still held by the first.
        Assert.False(queue.TryStepForward(ref second));
        Assert.Equal((0, 1), (first, second));
        Assert.Equal([0, 1], queue._pUsedWaitNodes.Order());
    }
}
