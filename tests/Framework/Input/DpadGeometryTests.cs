/*
 * Checks the geometry that decides where a direction leads: the link between two rectangles, the
 * choice among several candidates, and whether an element may take the focus at all. The link is
 * tested directly through GetLinkVector, the choice through ChangeFocus on a shown screen, and the
 * last through IsElementTargetable. The y axis points up, and edges are judged against a screen of
 * 1000 by 800.
 */
using System.Numerics;
using Forecourt.Engine;
using Forecourt.Framework.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Input;

public sealed class DpadGeometryTests : IDisposable
{
    readonly FrameworkFixture _f = new();
    readonly DpadUI _dpad = new("Test");
    readonly FakeScreen _screen;

    public DpadGeometryTests()
    {
        Screen.SetSize(1000, 800);
        _screen = new FakeScreen("screen", _f.Journal);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Spans x 100 to 200 and y 100 to 150, with its centre at (150, 125); the numbers in the
    /// tables below are measured from these.
    /// </summary>
    static readonly Rect From = new(100, 100, 100, 50);

    /// <summary>
    /// With a gap, the link runs between the nearest edges: the diagonal row has 230 - 200 = 30
    /// across and 190 - 150 = 40 up, so the distance is 50 and the way (0.6, 0.8). Without a gap
    /// the distance is 0 and the way points from centre to centre: the overlapping row has its
    /// centre at (180, 165), again 30 and 40 off. Equal centres give no way, hence no link.
    /// </summary>
    public static TheoryData<string, Rect, bool, float, float, float> Links => new()
    {
        // what, to, linkable, dir x, dir y, dist
        { "a gap to the right", new Rect(250, 100, 10, 50), true, 1f, 0f, 50f },
        { "a gap to the left", new Rect(0, 110, 40, 10), true, -1f, 0f, 60f },
        { "a gap above", new Rect(120, 200, 10, 10), true, 0f, 1f, 50f },
        { "a diagonal gap", new Rect(230, 190, 10, 10), true, 0.6f, 0.8f, 50f },
        { "touching on the right", new Rect(200, 100, 100, 50), true, 1f, 0f, 0f },
        { "overlapping up and to the right", new Rect(130, 140, 100, 50), true, 0.6f, 0.8f, 0f },
        { "far overlap still a unit way", new Rect(190, 100, 100, 50), true, 1f, 0f, 0f },
        { "the same centre", new Rect(125, 110, 50, 30), false, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_link_between_two_rectangles_is_the_gap_or_the_unit_way_between_centres(string what, Rect to, bool linkable, float dx, float dy, float dist)
    {
        bool linked = DpadUI.GetLinkVector(From, to, out var dir, out float d);

        // Compared through Assert.True because it takes a message, so a failure names the row.
        Assert.True(linkable == linked, what);
        Assert.Equal(dist, d, 3);
        Assert.Equal(dx, dir.X, 3);
        Assert.Equal(dy, dir.Y, 3);
    }

    /// <summary>An element whose nearest edge lies at <paramref name="dist"/> pixels from the focus, <paramref name="degrees"/> off "right".</summary>
    FakeElement At(string name, float degrees, float dist)
    {
        float r = degrees * Mathf.Deg2Rad;
        // The offset starts at the upper right corner of the focus and ends at the lower left
        // corner of the new element, so the gap is exactly the offset. This holds for 0 to 90
        // degrees, where neither part of it is negative.
        var corner = new Vector2(From.XMax, From.YMax) + new Vector2(MathF.Cos(r), MathF.Sin(r)) * dist;
        return _screen.Add(name, new Rect(corner.X, corner.Y, 4, 4));
    }

    /// <summary>
    /// The second row prefers an element 5 degrees off at 100 pixels to one 30 degrees off at 10.
    /// In the third row neither is close to straight ahead, so distance alone decides and 45
    /// degrees beats 30.
    /// </summary>
    public static TheoryData<string, (float Degrees, float Dist)[], string?> Choices => new()
    {
        { "two close ones: the nearer wins", [(5, 100), (0, 40)], "b" },
        { "a near one 30 degrees off loses to a close one", [(30, 10), (5, 100)], "b" },
        { "without a close one the nearest allowed wins", [(30, 10), (45, 5)], "b" },
        { "more than 60 degrees off is never chosen", [(61, 1)], null },
        { "equal distances keep the earlier", [(0, 50), (0, 50)], "a" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Moving_right_picks_the_nearest_element_preferring_those_almost_straight_ahead(string what, (float Degrees, float Dist)[] others, string? expected)
    {
        var focus = _screen.Add("focus", From);
        // Names follow the row order, a then b, which is what the expected column refers to.
        for (int i = 0; i < others.Length; i++) At(((char)('a' + i)).ToString(), others[i].Degrees, others[i].Dist);
        _dpad.OnShowScreen(_screen);
        _dpad.OnShowScreenComplete(_screen);
        // Set by hand, since the screen has no initial focus and the test must start from a known
        // element.
        _dpad._pFocusElement = focus;

        // The vector has length 3 on purpose: the result must depend on its direction alone, or
        // the angle limits would shift with the length.
        _dpad.ChangeFocus(new Vector2(3, 0));

        // A null expectation means that the focus has not moved.
        Assert.True(expected == (_dpad._pFocusElement == focus ? null : _dpad._pFocusElement!.ToString()), what);
    }

    [Fact]
    public void An_overlapping_element_counts_by_the_way_to_its_centre_not_by_how_far_that_is()
    {
        var focus = _screen.Add("focus", From);
        // Overlapping, its centre 30 right and 80 up: about 69 degrees off "right", however far away the centre.
        var above = _screen.Add("above", new Rect(130, 110, 100, 200));
        _dpad.OnShowScreen(_screen);
        _dpad.OnShowScreenComplete(_screen);
        _dpad._pFocusElement = focus;

        // The centre lies more than 60 degrees off "right", so the focus stays. It is about 20
        // degrees off "up", so the second move succeeds.
        _dpad.ChangeFocus(Vector2.UnitX);
        Assert.Same(focus, _dpad._pFocusElement);

        _dpad.ChangeFocus(Vector2.UnitY);
        Assert.Same(above, _dpad._pFocusElement);
    }

    public static TheoryData<string, bool> Targets => new()
    {
        { "plain", true },
        { "hidden", false },
        { "under a blocking screen", false },
        { "on the blocking screen", true },
        { "below the blocking element depth", false },
        { "at the blocking element depth", true },
        { "off the left edge", false },
        { "off the left edge of a horizontal scroller", true },
        { "off the top edge", false },
        { "off the top edge of a vertical scroller", true },
        { "partly off the right edge", true },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Whether_an_element_can_take_the_focus(string what, bool targetable)
    {
        var back = new FakeScreen("back", _f.Journal) { Depth = 4 };
        var front = new FakeScreen("front", _f.Journal) { Depth = 5 };
        // The row's text drives the whole setup: which screen holds the element, where it lies and
        // how deep it is. The left case ends at x -60 + 50 = -10 and the top case starts at y 801,
        // both wholly outside; the right case runs from 980 to 1030 and is still partly on screen.
        var element = (what switch
        {
            "under a blocking screen" => back,
            "off the left edge of a horizontal scroller" => new FakeScreen("h", _f.Journal) { Depth = 5, ScrollsHorizontally = true },
            "off the top edge of a vertical scroller" => new FakeScreen("v", _f.Journal) { Depth = 5, ScrollsVertically = true },
            _ => front,
        }).Add("e", what switch
        {
            "off the left edge" or "off the left edge of a horizontal scroller" => new Rect(-60, 100, 50, 50),
            "off the top edge" or "off the top edge of a vertical scroller" => new Rect(100, 801, 50, 50),
            "partly off the right edge" => new Rect(980, 100, 50, 50),
            _ => new Rect(100, 100, 50, 50),
        }, what switch { "below the blocking element depth" => 2, "at the blocking element depth" => 3, _ => 0 });
        element.Visible = what != "hidden";
        // The blocker has depth 5, like front, and back has 4. An element on a screen at the
        // blocker's own depth stays reachable; one on a lower screen does not.
        var blocker = new FakeScreen("blocker", _f.Journal) { Depth = 5, Blocking = what is "under a blocking screen" or "on the blocking screen" };
        if (what.Contains("blocking element depth")) front.BlockingElementDepth = 3;
        // OnShowScreen alone is enough for blocking to count, without the completing call.
        foreach (var s in new[] { back, front, blocker }) _dpad.OnShowScreen(s);

        Assert.True(targetable == _dpad.IsElementTargetable(element), what);
    }

    [Fact]
    public void The_deepest_blocking_screen_decides_and_its_element_depth_is_cleared()
    {
        // Low has element depth 20, which passes the blocking element depth of 9, so its refusal
        // must come from its screen depth, 2 against 3. Mid has element depth 0 and would fail
        // against 9, so its acceptance shows that the shallow screen's value no longer counts.
        var shallow = new FakeScreen("shallow", _f.Journal) { Depth = 2, BlockingElementDepth = 9 };
        var blocking = new FakeScreen("blocking", _f.Journal) { Depth = 3, Blocking = true };
        var low = shallow.Add("low", new Rect(0, 0, 10, 10), depth: 20);
        var mid = blocking.Add("mid", new Rect(0, 0, 10, 10), depth: 0);
        _dpad.OnShowScreen(shallow);
        _dpad.OnShowScreen(blocking);

        Assert.False(_dpad.IsElementTargetable(low));
        Assert.True(_dpad.IsElementTargetable(mid));

        // With the blocking screen gone the depth of 9 applies again, and 20 passes it.
        _dpad.OnExitScreenComplete(blocking);
        Assert.True(_dpad.IsElementTargetable(low));
    }
}
