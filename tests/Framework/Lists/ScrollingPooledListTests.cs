/*
 * Checks that a scrolling list keeps elements only for the rows near its viewport and reuses them
 * from a pool. Tests move the content, run a frame and compare the live indices with the window
 * that ListFixture computes for the offset. The owner's call log shows which rows were given back
 * ("-N") and filled ("+N"), and in which order. Further tests measure the layout on screen, vary
 * count and pool size, and cover lists with a missing or indirect owner.
 */
using System.Numerics;
using Forecourt.Engine;
using KeltraEngine;
using static Forecourt.Framework.Tests.Lists.ListFixture;

namespace Forecourt.Framework.Tests.Lists;

public sealed class ScrollingPooledListTests : IDisposable
{
    readonly ListFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Seven_rows_are_live_and_a_scroll_of_230_pixels_makes_them_rows_1_to_7()
    {
        var list = _f.List<VerticalScrollingPooledList>(20);
        // Rows repeat every 110 pixels, so 450 / 110 gives 4 whole rows. One more for a partly
        // visible row and one for padding on each side make 7.
        Assert.Equal(7, list._pActiveElementCountTarget);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], Live(list));

        // 230 / 110 gives row 2 as the first in view, less one row of padding is row 1, so the
        // window runs from 1 to 7.
        list._pScrollRect!.Content!.AnchoredPosition = new Vector2(0, 230);
        _f.Owner.Calls.Clear();
        _f.Host.Step();

        Assert.Equal(1, list._pActiveElementFirst);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], Live(list));
        // Row 0 is given back before row 7 is filled, so its element is already free when the new
        // row asks for one.
        Assert.Equal(["-0", "+7"], _f.Owner.Calls);
    }

    /// <summary>
    /// The counts cover an empty list, one row that is shorter than the viewport, five rows that
    /// scroll by just 90 pixels (540 - 450), and a long list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(20)]
    public void Scrolling_down_and_back_keeps_only_the_rows_near_the_view_alive_and_fills_each_row_once_per_entry(int count)
    {
        var list = _f.List<VerticalScrollingPooledList>(count);
        var scroll = list._pScrollRect!;
        var previous = Window(0, count);
        Assert.Equal(previous, Live(list));

        // Position 1 is the top and 0 the bottom, so this goes down in 21 positions and up again
        // in 21. The bottom occurs twice in a row, and the second time no owner call is expected.
        var sweep = Enumerable.Range(0, 21).Select(i => 1f - i / 20f).Concat(Enumerable.Range(0, 21).Select(i => i / 20f));
        foreach (float position in sweep)
        {
            _f.Owner.Calls.Clear();
            scroll.VerticalNormalizedPosition = position;
            _f.Host.Step();

            // The window is taken from the offset the content really has after the frame, not from
            // the requested position, since a short list cannot scroll as asked.
            var window = Window(scroll.Content!.AnchoredPosition.Y, count);
            Assert.Equal(window, Live(list));
            // Except keeps the order of its first sequence, so the expectation is all leaving rows
            // ascending, then all entering rows ascending. Rows in both windows must cause no
            // call.
            var expected = previous.Except(window).Select(i => "-" + i).Concat(window.Except(previous).Select(i => "+" + i));
            Assert.Equal(expected, _f.Owner.Calls);
            previous = window;
            // With 20 rows the bottom offset is 2190 - 450 = 1740, so the window starts at 15 - 1
            // = 14 and is cut to the six rows 14 to 19.
            if (position == 0f && count > 0) Assert.Equal(count - 1, window[^1]);
        }
    }

    [Fact]
    public void An_empty_list_has_no_live_rows_and_asks_the_owner_for_nothing()
    {
        var list = _f.List<VerticalScrollingPooledList>(0);
        _f.Host.RunFrames(3);

        Assert.Empty(list._pActiveElementUIs);
        Assert.Empty(_f.Owner.Calls);
        // With no rows there is no valid first index, which -1 expresses.
        Assert.Equal(-1, list._pActiveElementFirst);
    }

    [Fact]
    public void Rows_sit_at_their_index_inside_the_padding_and_the_content_fits_them_all()
    {
        var list = _f.List<VerticalScrollingPooledList>(3, l => l._listPadding = new GuiPadding(10, 20, 5, 7));
        _f.Host.Step();

        var content = ScreenRect(list._pScrollRect!.Content!);
        // Three rows at 110 pixels less the gap after the last one, plus 5 above and 7 below, make
        // 332.
        Assert.Equal(5 + 3 * 110 - 10 + 7, content.Height, 3);
        // Sorted by index so that the check does not depend on the order in which the list holds
        // its elements.
        var rows = list._pActiveElementUIs.OrderBy(e => e._idx).Select(e => ScreenRect(e._go!.GetComponent<RectTransform>()!)).ToArray();
        for (int i = 0; i < 3; i++)
        {
            // Screen y grows upwards, so rows are measured down from the content's top edge: row 2
            // begins 5 + 220 = 225 pixels below it.
            Assert.Equal(content.YMax - 5 - 110 * i, rows[i].YMax, 3);
            Assert.Equal(100, rows[i].Height, 3);
            Assert.Equal(content.X + 10, rows[i].X, 3);
            Assert.Equal(content.XMax - 20, rows[i].XMax, 3);
        }
    }

    [Fact]
    public void A_horizontal_list_scrolls_its_content_to_the_left()
    {
        var list = _f.List<HorizontalScrollingPooledList>(20, l => l._listPadding = new GuiPadding(4, 0, 6, 8));
        // Content moves to negative x when scrolling right, the reverse of the sign a vertical
        // list uses. The distance of 230 gives the same window, 1 to 7.
        list._pScrollRect!.Content!.AnchoredPosition = new Vector2(-230, 0);
        _f.Host.Step();

        Assert.Equal([1, 2, 3, 4, 5, 6, 7], Live(list));
        var content = ScreenRect(list._pScrollRect.Content);
        var row = list._pActiveElementUIs.Single(e => e._idx == 1)._go!.GetComponent<RectTransform>()!;
        var rect = ScreenRect(row);
        // Row 1 starts after the left padding of 4 and one step of 110. Across the scroll
        // direction it stretches from 8 above the bottom to 6 below the top.
        Assert.Equal(content.X + 4 + 110, rect.X, 3);
        Assert.Equal(100, rect.Width, 3);
        Assert.Equal(content.Y + 8, rect.Y, 3);
        Assert.Equal(content.YMax - 6, rect.YMax, 3);
        Assert.False(list._pScrollRect.Vertical);
    }

    [Fact]
    public void A_shorter_list_gives_back_the_rows_past_its_end()
    {
        var list = _f.List<VerticalScrollingPooledList>(20);
        _f.Owner.Calls.Clear();

        _f.Owner.Count = 3;
        // The owner's count changes without the list being told, so this call is what makes it
        // update, and it does so without waiting for a frame.
        list.OnElementCountChanged();

        Assert.Equal([0, 1, 2], Live(list));
        // Rows 0 to 2 stay live and are not filled again; only the four past the new end are given
        // back.
        Assert.Equal(["-3", "-4", "-5", "-6"], _f.Owner.Calls);
        Assert.Equal(5 * 0 + 3 * 110 - 10, ScreenRect(list._pScrollRect!.Content!).Height, 3);
    }

    [Fact]
    public void A_pool_that_runs_short_leaves_rows_empty_until_elements_come_back()
    {
        var list = _f.List<VerticalScrollingPooledList>(20, poolSize: 3);
        Assert.Equal([0, 1, 2], Live(list));

        // 330 / 110 - 1 makes row 2 the first wanted, with a window of 2 to 8. Rows 0 and 1 free
        // two elements, which go to rows 3 and 4, and rows 5 to 8 stay empty.
        list._pScrollRect!.Content!.AnchoredPosition = new Vector2(0, 330);
        _f.Host.Step();

        Assert.Equal([2, 3, 4], Live(list));
        Assert.Empty(_f.Log.All);
    }

    [Fact]
    public void Rows_with_their_own_canvas_are_hidden_by_switching_it_off()
    {
        var list = _f.List<VerticalScrollingPooledList>(20, rowCanvas: true);
        // The element is kept by reference, because after the scroll it can no longer be found
        // under index 0.
        var first = list._pActiveElementUIs.Single(e => e._idx == 0)._go!;
        Assert.True(first.GetComponent<Canvas>()!.Enabled);
        Assert.True(first.ActiveInHierarchy);

        // 500 / 110 gives 4, less one row of padding is 3. Rows 0 to 2 leave and 7 to 9 enter, and
        // with ten pooled elements for seven rows, row 0's element stays unused.
        list._pScrollRect!.Content!.AnchoredPosition = new Vector2(0, 500);
        _f.Host.Step();

        Assert.Equal([3, 4, 5, 6, 7, 8, 9], Live(list));
        Assert.False(first.GetComponent<Canvas>()!.Enabled);
        // The object remains active; switching off its canvas is what hides it, while rows without
        // a canvas take another path.
        Assert.True(first.ActiveSelf);
    }

    [Fact]
    public void Giving_every_row_back_tells_the_owner_of_each()
    {
        var list = _f.List<VerticalScrollingPooledList>(2);
        _f.Owner.Calls.Clear();

        list.DestroyAllActiveElementUIs();

        Assert.Equal(["-0", "-1"], _f.Owner.Calls);
        Assert.Empty(list._pActiveElementUIs);
    }

    [Fact]
    public void The_list_builds_its_scroll_view_with_a_clipping_viewport_and_a_pool_of_named_elements()
    {
        var list = _f.List<VerticalScrollingPooledList>(1);

        var viewport = list.Transform.Find("ScrollRect")!;
        Assert.NotNull(viewport.SceneObject.GetComponent<RectMask>());
        Assert.Same(viewport.Find("Content")!.SceneObject, list._pScrollRect!.Content!.SceneObject);
        // The viewport created by the list must cover exactly the list's own rectangle, or
        // clipping would cut in the wrong place.
        Assert.Equal(ScreenRect(list.GetComponent<RectTransform>()!), ScreenRect(viewport.SceneObject.GetComponent<RectTransform>()!));
        Assert.Equal("Element", list._pActiveElementUIs[0]._go!.Name);
        Assert.True(list._pScrollRect.Vertical);
        Assert.False(list._pScrollRect.Horizontal);
    }

    [Fact]
    public void Without_an_owner_the_list_warns_once_and_stays_empty()
    {
        // The owner is replaced before the list is activated, by a scene object on which no
        // component implements IOwner.
        var list = _f.List<VerticalScrollingPooledList>(5, l => l._owner = new SceneObject("Not an owner"));
        _f.Host.RunFrames(3);
        list.OnElementCountChanged();

        Assert.Empty(list._pActiveElementUIs);
        // Three frames and an explicit count change all meet the missing owner, yet a single
        // warning is logged.
        Assert.Equal(["[VerticalScrollingPooledList] No owner implementing IOwner: the list stays empty"], _f.Log.Warnings);
    }

    sealed class OwnerComponent : Component, ScrollingPooledListBase.IOwner
    {
        public int _pElementCount => 2;
        public void InitialiseElementUI(SceneObject elementUI, int elementIdx) { }
        public void UninitialiseElementUI(SceneObject elementUI, int elementIdx) { }
    }

    [Fact]
    public void The_owner_may_be_a_scene_object_carrying_one()
    {
        var holder = new SceneObject("Owner");
        holder.AddComponent<OwnerComponent>();

        // The fixture's own owner is set to 0 rows and then replaced, so the two live rows can
        // only come from the component on the holder.
        var list = _f.List<VerticalScrollingPooledList>(0, l => l._owner = holder);

        Assert.Equal([0, 1], Live(list));
    }
}
