/*
 * Checks the sizes and positions that the menu manager works out for its button grid, fonts and
 * text areas on ordinary, odd and tiny screens. Some tests only measure a page built by PageWith,
 * while others register the page, open the menu and look at what was drawn. A page must be
 * registered before the menu opens if its button is to be clicked. Expected values are mostly
 * worked out from the manager's own width, height and spacing, so they hold when those settings
 * change.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Debug;

public sealed class MenuLayoutTests
{
    /// <summary>
    /// The count includes the "..." button that each page brings along, so the loop adds one fewer.
    /// Asking for 0 or 1 gives the same page with "..." alone.
    /// </summary>
    static KeltraDebugMenu PageWith(int buttons, bool singleColumn = false)
    {
        var page = new KeltraDebugMenu("GRID") { _pIsSingleColumn = singleColumn };
        for (int i = 1; i < buttons; i++) page.AddButton(new KeltraDebugMenuButton(page, "B" + i, null));
        return page;
    }

    /// <summary>
    /// Indices start at 0. With six columns, 7 gives column 7 % 6 = 1 and row 7 / 6 = 1, and 5 is
    /// the last cell of row 0; with one column the index is the row.
    /// </summary>
    [Theory]
    [InlineData(7, false, 1, 1)]  // six columns: the eighth button opens the second row
    [InlineData(5, false, 5, 0)]
    [InlineData(3, true, 0, 3)]   // one column: one button per row
    public void A_button_sits_in_the_cell_of_its_number(int index, bool singleColumn, int column, int row)
    {
        using var menu = new MenuFixture();
        var page = PageWith(10, singleColumn);
        var m = menu.Manager;

        var cell = m.GetButtonPosition(index, page);

        float w = m.GetButtonWidth(page), h = m.GetButtonHeight(page), s = m._pButtonSpacing;
        // One spacing comes before the first cell and one after each cell, so the cell in column 1
        // starts at two spacings plus one width.
        Assert.Equal(s + (w + s) * column, cell.X, 3);
        Assert.Equal(s + (h + s) * row, cell.Y, 3);
        // The cells of a row, with their spacing and the scroll bar's room, fill the area's width.
        int columns = page._pColumnCount;
        Assert.Equal(m._pMenuButtonArea.Width - m._pScrollBarReserve, columns * w + (columns + 1) * s, 2);
    }

    [Fact]
    public void A_page_with_more_buttons_than_cells_scrolls_and_one_with_fewer_shows_the_rest_greyed()
    {
        using var menu = new MenuFixture();
        var many = PageWith(30);
        var few = PageWith(10);
        KeltraDebugMenuManager.RegisterRootDebugMenu(few);
        // Thirty buttons in six columns need five rows, one more than the four that fit, while ten
        // need two. This page is measured without being registered, so "GRID" on the main menu can
        // only mean the other one.
        Assert.True(many._pButtonRect.Height > menu.Manager._pMenuButtonArea.Height);
        Assert.True(few._pButtonRect.Height <= menu.Manager._pMenuButtonArea.Height + 0.01f);

        menu.Open();
        menu.Click("GRID");

        // 6 x 4 cells: the 10 buttons answer, the other 14 are drawn but disabled.
        var buttons = Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).ToList();
        Assert.Equal(10, buttons.Count(c => c.Enabled));
        Assert.Equal(14, buttons.Count(c => !c.Enabled));
    }

    /// <summary>
    /// The scale is the height over 768, and each size is rounded down after scaling. A height of
    /// 500 gives 0.651, so the title is 19.53 and becomes 19, and the scroll bar is 13.02 and
    /// becomes 13.
    /// </summary>
    [Theory]
    [InlineData(1536, 2.0)]
    [InlineData(768, 1.0)]
    [InlineData(384, 0.5)]
    [InlineData(500, 500 / 768.0)]
    public void Font_sizes_and_scroll_bars_scale_with_the_screen_height_and_are_floored(int height, double scale)
    {
        using var menu = new MenuFixture(1280, height);
        var m = menu.Manager;

        Assert.Equal(Math.Floor(scale * 30), m._titleTextStyle.FontSize);
        Assert.Equal(Math.Floor(scale * 17), m._infoTextStyle.FontSize);
        Assert.Equal(Math.Floor(scale * 18), m._buttonTextStyle.FontSize);
        Assert.Equal(Math.Floor(scale * 20), m._debugMenuSkin.VerticalScrollbar.FixedWidth);
    }

    /// <summary>
    /// At a height of 20 the title would be 20 / 768 * 30 = 0.78, which rounds down to 0, so a
    /// lower limit of 1 has to apply. Areas may shrink to zero but not below it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void A_tiny_screen_scales_no_font_down_to_nothing(int height)
    {
        using var menu = new MenuFixture(1280, height);
        var m = menu.Manager;
        menu.Open();

        Assert.True(m._titleTextStyle.FontSize >= 1 && m._infoTextStyle.FontSize >= 1 && m._buttonTextStyle.FontSize >= 1);
        Assert.True(m._pInfoTextDisplayArea.Width >= 0 && m._pInfoTextDisplayArea.Height >= 0);
        Assert.True(m.GetButtonHeight(menu.Page!) >= 0);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(0, -1)]
    public void No_columns_or_rows_count_as_one_and_divide_nothing_by_zero(int columns, int rows)
    {
        using var menu = new MenuFixture();
        // Set before the page is made and measured. With a count of 1 in place of 0 or -3, button
        // 3 falls in row 3, and its position and size stay finite.
        menu.Manager._buttonColoumns = columns;
        menu.Manager._buttonRows = rows;
        var page = PageWith(4);

        var cell = menu.Manager.GetButtonPosition(3, page);

        Assert.Equal(1, page._pColumnCount);
        Assert.True(float.IsFinite(cell.X) && float.IsFinite(cell.Y) && cell.Width > 0 && cell.Height > 0, cell.ToString());
    }

    [Theory]
    [InlineData(1001, 601)]
    [InlineData(333, 77)]
    [InlineData(1, 1)]
    public void The_two_columns_share_the_text_area_at_odd_sizes_without_overlap_or_negative_sizes(int width, int height)
    {
        using var menu = new MenuFixture(width, height);
        var page = new KeltraDebugMenu_TwoInfoColumns("TWO");
        page.AddInfoTextFunction(() => "left\n\rtext", () => "right", false);
        KeltraDebugMenuManager.RegisterRootDebugMenu(page);
        menu.Open();
        // Goes straight to the page, since on a screen of 1 x 1 there may be no button cell large
        // enough to click.
        menu.Manager.NavigateTo(page);
        menu.Host.Step();

        var area = menu.Manager._pInfoTextDisplayArea;
        // The left side starts at the area's left edge, both sides meet at one shared edge, and
        // the right side ends at the area's right edge. Together the three checks rule out a gap
        // or an overlap, even where the width is odd.
        Assert.Equal(area.X, page._pLeftSide.X, 3);
        Assert.Equal(page._pLeftSide.XMax, page._pRightSide.X, 3);
        Assert.Equal(area.XMax, page._pRightSide.XMax, 3);
        Assert.True(page._pLeftTextContentRect.Width >= 0 && page._pRightTextContentRect.Width >= 0);
        Assert.True(page._pLeftTextContentRect.Height > 0 && page._pRightTextContentRect.Height > 0);
        Assert.Equal("right", page._pSecondColumnText);
    }

    [Fact]
    public void The_layout_follows_a_window_resize_while_the_menu_is_open()
    {
        using var menu = new MenuFixture();
        menu.Open();
        float before = menu.Manager._pMenuButtonArea.Width;

        Screen.SetSize(1920, 1080);
        // One step is enough for the new size to take hold. The width grows by 1920 / 1280 = 1.5,
        // and the title font goes from 28 (28.125) to 42 (42.1875).
        menu.Host.Step();

        Assert.Equal(before * 1920 / 1280, menu.Manager._pMenuButtonArea.Width, 2);
        Assert.Equal(Math.Floor(1080 / 768.0 * 30), menu.Manager._titleTextStyle.FontSize);
    }
}
