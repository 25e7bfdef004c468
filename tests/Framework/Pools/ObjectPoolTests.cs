/*
 * Covers two fixed-size pools: ObjectPool, which finds an item by value when it is freed, and
 * ObjectPoolFF, which uses a list node the item itself owns. Both hand out from the front of a
 * free queue, put returned items at its back and list the handed-out ones from longest held to
 * newest. Items are numbered in creation order, so an expected sequence of names shows exactly
 * which item moved where.
 */
using KeltraEngine;

namespace Forecourt.Framework.Tests.Pools;

public class ObjectPoolTests
{
    /// <summary>A pool of the strings "0", "1", ... that records what it discards.</summary>
    static ObjectPool<string> Numbered(int size, List<string> discarded)
    {
        // Counts up from "0", so an item's text is its place in creation order; a pool of 5 holds
        // "0" to "4".
        int next = 0;
        return new ObjectPool<string>(size, () => (next++).ToString(), discarded.Add);
    }

    static string[] Active<T>(ObjectPool<T> pool) where T : class
    {
        var items = new List<string>();
        foreach (var item in pool.ActiveObjects) items.Add(item?.ToString() ?? "null");
        return items.ToArray();
    }

    [Fact]
    public void Items_are_handed_out_in_creation_order_and_freed_ones_queue_at_the_back()
    {
        var pool = Numbered(3, new List<string>());

        Assert.Equal("0", pool.Allocate());
        Assert.Equal("1", pool.Allocate());
        pool.Free("0");
        Assert.Equal("2", pool.Allocate());
        Assert.Equal("0", pool.Allocate());
        // An exhausted pool answers null and does not grow by itself.
        Assert.Null(pool.Allocate());

        Assert.Equal((0, 3, 3), (pool.FreeCount, pool.ActiveCount, pool.Size));
        Assert.Equal(["1", "2", "0"], Active(pool));
    }

    [Fact]
    public void Freeing_what_is_not_handed_out_changes_nothing()
    {
        var pool = Numbered(2, new List<string>());
        pool.Allocate();

        // "1" is still free, "elsewhere" is unknown to the pool, and the second Free("0") comes
        // after it is already back. Had any of these been accepted, the free count would pass 2
        // and an item could be handed out twice.
        pool.Free("1");
        pool.Free("elsewhere");
        pool.Free(null!);
        pool.Free("0");
        pool.Free("0");

        Assert.Equal((2, 0), (pool.FreeCount, pool.ActiveCount));
        Assert.Equal("1", pool.Allocate());
    }

    [Fact]
    public void Without_an_alloc_function_the_items_are_null_and_are_still_handed_out()
    {
        var pool = new ObjectPool<string>(2);

        Assert.Null(pool.Allocate());
        // The null from Allocate could also mean an empty pool; the counts show that an item
        // really was handed out.
        Assert.Equal((1, 1), (pool.FreeCount, pool.ActiveCount));
    }

    /// <summary>
    /// Five items, "0" and "1" handed out. Size 3 drops "4" and "3" from the back of the free
    /// queue; size 1 drops all three free items and then "1", the newest handed out; size 0 drops
    /// "0" as well.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "4", "3" }, new[] { "0", "1" })]
    [InlineData(1, new[] { "4", "3", "2", "1" }, new[] { "0" })]
    [InlineData(0, new[] { "4", "3", "2", "1", "0" }, new string[0])]
    public void Shrinking_discards_free_items_first_and_then_the_newest_handed_out(int newSize, string[] discarded, string[] left)
    {
        var gone = new List<string>();
        var pool = Numbered(5, gone);
        pool.Allocate();
        pool.Allocate(); // "0" and "1" handed out, "2".."4" free

        pool.Size = newSize;

        Assert.Equal(discarded, gone);
        Assert.Equal(left, Active(pool));
        Assert.Equal(newSize, pool.Size);
    }

    [Fact]
    public void Growing_adds_new_items_behind_the_free_ones()
    {
        var pool = Numbered(1, new List<string>());
        pool.Allocate();

        pool.SetSize(3);

        // "0" is still handed out, so the two added items are next in line.
        Assert.Equal(("1", "2"), (pool.Allocate(), pool.Allocate()));
    }

    [Fact]
    public void A_negative_size_is_refused()
    {
        var pool = Numbered(1, new List<string>());
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Size = -1);
    }

    [Fact]
    public void FreeOldest_FreeSome_and_FreeAll_take_back_from_the_longest_held()
    {
        var pool = Numbered(5, new List<string>());
        for (int i = 0; i < 5; i++) pool.Allocate();

        pool.FreeOldest(2);
        Assert.Equal(["2", "3", "4"], Active(pool));

        // Items for which the predicate is true are freed, here "2" and "4"; a null predicate
        // frees nothing.
        pool.FreeSome(item => item != "3");
        pool.FreeSome(null);
        Assert.Equal(["3"], Active(pool));

        // Asking for more than are handed out frees what there is.
        pool.FreeOldest(10);
        Assert.Empty(Active(pool));
        pool.Allocate();
        pool.FreeAll();
        Assert.Equal((5, 0), (pool.FreeCount, pool.ActiveCount));
        // The frees above leave the queue as 0, 1, 2, 4, 3. Allocate then takes "0", and FreeAll
        // puts it back behind "3".
        Assert.Equal(["1", "2", "4", "3", "0"], Enumerable.Range(0, 5).Select(_ => pool.Allocate()!).ToArray());
    }

    [Fact]
    public void The_item_being_visited_may_be_freed_during_the_walk()
    {
        var pool = Numbered(4, new List<string>());
        for (int i = 0; i < 4; i++) pool.Allocate();

        var seen = new List<string>();
        foreach (var item in pool.ActiveObjects)
        {
            seen.Add(item);
            // Freeing takes the item out of the list being walked, so the walk must still find its
            // way to the next one.
            pool.Free(item);
        }

        Assert.Equal(["0", "1", "2", "3"], seen);
        Assert.Equal(0, pool.ActiveCount);
    }

    sealed class Line : IObjectPoolFFItem<Line>
    {
        /// <summary>
        /// The node's value is the line itself, so the pool can get from node to item and back
        /// without searching.
        /// </summary>
        public Line() => _pObjectPoolListNode = new LinkedListNode<Line>(this);
        public LinkedListNode<Line> _pObjectPoolListNode { get; }
    }

    [Fact]
    public void Items_that_own_their_node_are_freed_through_it_and_only_while_handed_out()
    {
        var lines = new List<Line>();
        var pool = new ObjectPoolFF<Line>(3, () =>
        {
            var line = new Line();
            lines.Add(line);
            return line;
        });
        var first = pool.Allocate()!;
        var second = pool.Allocate()!;

        // The active list holds the item's own node, not a new one made by the pool.
        Assert.Same(lines[0]._pObjectPoolListNode, pool.ActiveList.First);
        pool.Free(first);
        pool.Free(first);
        // A second free and a line from outside the pool are both ignored, so the counts stay at 2
        // free and 1 active.
        pool.Free(new Line());

        Assert.Equal((2, 1), (pool.FreeCount, pool.ActiveCount));
        Assert.Same(second, pool.ActiveList.First!.Value);
        // lines[2] was never handed out and so stands ahead of the returned first.
        Assert.Same(lines[2], pool.Allocate());
        Assert.Same(first, pool.Allocate());
    }

    sealed class Nodeless : IObjectPoolFFItem<Nodeless>
    {
        public LinkedListNode<Nodeless> _pObjectPoolListNode => null!;
    }

    [Fact]
    public void An_item_without_its_own_node_is_refused_with_a_message()
    {
        // The refusal comes from the constructor, while the pool is being filled, not from a later
        // Allocate.
        var e = Assert.Throws<ArgumentException>(() => new ObjectPoolFF<Nodeless>(1, () => new Nodeless()));
        Assert.Contains("Nodeless must own a list node", e.Message);
    }
}
