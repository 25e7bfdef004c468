/*
 * Checks the priority queue used by the path search: rank order, re-ranking after a cost change,
 * reuse after Clear, and membership. Costed makes nodes that differ in their two costs alone, and
 * the tests tell them apart by reference.
 */
using System.Numerics;
using AmbitPathfinding;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.Pathfinding;

public class HeapTests
{
    static Node Costed(int g, int h) => new(true, Vector3.Zero, 0, 0, 0) { _gCost = g, _hCost = h };

    /// <summary>
    /// The three nodes share a total of 10, so the hCosts 2, 5 and 8 alone decide. They are added
    /// with the worst first, so insertion order cannot give the right answer.
    /// </summary>
    [Fact]
    public void Equal_fCost_is_broken_by_the_lower_hCost()
    {
        var heap = new Heap<Node>(4);
        var farFromTarget = Costed(2, 8);
        var nearTarget = Costed(8, 2);
        var middle = Costed(5, 5);
        heap.Add(farFromTarget);
        heap.Add(middle);
        heap.Add(nearTarget);

        Assert.Same(nearTarget, heap.RemoveFirst());
        Assert.Same(middle, heap.RemoveFirst());
        Assert.Same(farFromTarget, heap.RemoveFirst());
    }

    [Fact]
    public void Items_come_out_in_rank_order_through_adds_updates_removals_and_reuse()
    {
        Rng.Seed(7);
        var heap = new Heap<Node>(64);
        for (int round = 0; round < 3; round++)
        {
            heap.Clear();
            var live = new List<Node>();
            for (int i = 0; i < 64; i++)
            {
                var n = Costed(Rng.Range(0, 50), Rng.Range(0, 50));
                heap.Add(n);
                live.Add(n);
            }
            // Lower some costs in place, as the search does.
            foreach (var n in live.Where((_, i) => i % 3 == 0))
            {
                // The upper bound is exclusive, so the + 1 lets the cost drop to 0 but not below.
                // UpdateItem follows at once, since the heap's order no longer holds while a
                // changed item sits in its old place.
                n._gCost -= Rng.Range(0, n._gCost + 1);
                heap.UpdateItem(n);
            }

            var removed = new List<Node>();
            while (heap.Count > 0)
            {
                var first = heap.RemoveFirst();
                Assert.False(heap.Contains(first));
                removed.Add(first);
            }
            // A higher CompareTo means an earlier exit; equal ranks may come out in either order,
            // hence >=.
            for (int i = 1; i < removed.Count; i++)
                Assert.True(removed[i - 1].CompareTo(removed[i]) >= 0, $"item {i} came out of order");
            Assert.Equal(64, removed.Distinct().Count());
        }
    }

    [Fact]
    public void Contains_ignores_stale_slots_left_by_earlier_use()
    {
        var heap = new Heap<Node>(4);
        var a = Costed(1, 1);
        var b = Costed(2, 2);
        heap.Add(a);
        heap.Add(b);
        heap.Clear();
        heap.Add(Costed(3, 3));

        // The new node now fills the slot a had, so Contains must compare the item itself and not
        // just check that its index is in range.
        Assert.False(heap.Contains(a));
        Assert.False(heap.Contains(b)); // b still sits in slot 1, past the count
    }
}
