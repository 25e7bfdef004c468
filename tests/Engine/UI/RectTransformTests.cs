/*
 * Checks how RectTransform turns anchors, pivot, anchored position and size into places on the
 * screen, and how moves made through the plain Transform find their way back. Most tests build a
 * small tree on an overlay canvas, change a size or position, and run a frame with ui.Host.Step().
 * The order matters: a RectTransform's own getters lay out when read, while the Transform is
 * brought up to date by the frame's layout pass, so tests of that pass step first and then read
 * the Transform. Screen is static state that the tests resize, starting from 1280 by 720.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.UI;

public class RectTransformTests
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Compares to three decimals, since scaling and anchor fractions leave small rounding errors.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta, and the pivot sits at the
    /// anchor point plus the anchored position. For the bottom bar at 1280 wide, the width is 1280
    /// - 100 = 1180 and the pivot is at x = 640, so the left edge is 640 - 590 = 50. At 720 wide,
    /// the width is 620 and the left edge is 360 - 310 = 50 again.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Rect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchored, sizeDelta, rect at 1280x720, rect at 720x1280
        { "stretch with margins", V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-20, -40), new(10, 20, 1260, 680), new(10, 20, 700, 1240) },
        { "top-right corner", V(1, 1), V(1, 1), V(1, 1), V(-10, -10), V(100, 50), new(1170, 660, 100, 50), new(610, 1220, 100, 50) },
        { "centre, pivot bottom-left", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(0, 0), V(100, 100), new(640, 360, 100, 100), new(360, 640, 100, 100) },
        { "bottom bar", V(0, 0), V(1, 0), V(0.5f, 0), V(0, 20), V(-100, 80), new(50, 20, 1180, 80), new(50, 20, 620, 80) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Layout_follows_the_screen_size(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored,
        Vector2 sizeDelta, Rect landscape, Rect portrait)
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        var rt = new SceneObject(name, canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = anchored;
        rt.SizeDelta = sizeDelta;

        AssertRect(landscape, UiFixture.ScreenRect(rt));

        // The frame's layout pass follows the new screen size: the transform itself moves.
        Screen.SetSize(720, 1280);
        ui.Host.Step();
        // The transform's position is the pivot point and not the rectangle's corner. For the
        // bottom bar in portrait that is 50 + 620 * 0.5 = 360 across and 20 up.
        var pivotPoint = portrait.Position + portrait.Size * pivot;
        Assert.Equal(pivotPoint.X, rt.Transform.Position.X, 3);
        Assert.Equal(pivotPoint.Y, rt.Transform.Position.Y, 3);
        AssertRect(portrait, UiFixture.ScreenRect(rt));
        // A resize moves the transform but must leave the anchored position as it was set, or
        // repeated resizes would drift.
        Assert.Equal(anchored, rt.AnchoredPosition);
    }

    [Fact]
    public void Anchors_set_to_the_safe_area_fit_it_on_a_scaled_canvas_and_follow_it()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(640, 360); // two pixels per canvas unit
        var safe = new SceneObject("Safe", canvas.Transform).AddComponent<RectTransform>();
        var corner = new SceneObject("Corner", safe.Transform).AddComponent<RectTransform>();
        // With anchors and pivot all at the top right, the anchored position is the gap between
        // the two corners: 5 units, which is 10 pixels at a scale of 2.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.AnchoredPosition = new Vector2(-5, -5);
        corner.SizeDelta = new Vector2(50, 20);

        // Turns the safe area from pixels into fractions of the screen, which makes the canvas
        // scale drop out. The fractions hold for one screen size only, so this has to run again
        // after each SetSize. Zero size and position leave the rectangle exactly on its anchors.
        void ApplySafeArea()
        {
            var area = Screen.SafeArea;
            safe.AnchorMin = new Vector2(area.X / Screen.Width, area.Y / Screen.Height);
            safe.AnchorMax = new Vector2(area.XMax / Screen.Width, area.YMax / Screen.Height);
            safe.SizeDelta = Vector2.Zero;
            safe.AnchoredPosition = Vector2.Zero;
        }

        Screen.SetSize(1280, 720, new Rect(40, 0, 1200, 690));
        ApplySafeArea();
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        AssertRect(new Rect(40, 0, 1200, 690), UiFixture.ScreenRect(safe));
        // The safe area's right edge is 40 + 1200 = 1240 and its top is 690. The gap of 5 units
        // and the size of 50 by 20 units are doubled into pixels.
        AssertRect(new Rect(1240 - 10 - 100, 690 - 10 - 40, 100, 40), UiFixture.ScreenRect(corner));

        Screen.SetSize(720, 1280, new Rect(0, 60, 720, 1160));
        ApplySafeArea();
        AssertRect(new Rect(0, 60, 720, 1160), UiFixture.ScreenRect(safe));
        ui.Host.Step();
        // The corner's own transform follows too (laid out by the frame), at the safe area's top-right.
        float scale = canvas.ScaleFactor;
        // The scale is read from the canvas, so the expected point doesn't depend on how width and
        // height are blended in portrait. The safe area's top is 60 + 1160 = 1220.
        var expected = new Vector2(720 - 5 * scale, 1220 - 5 * scale);
        Assert.Equal(expected.X, corner.Transform.Position.X, 3);
        Assert.Equal(expected.Y, corner.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(720, 1280, 0f, 0.5625f)]
    [InlineData(720, 1280, 1f, 1.7778f)]
    [InlineData(720, 1280, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    public void Scale_with_screen_size_blends_width_and_height(int width, int height, float match, float expected)
    {
        // The blend is geometric, not a plain average. At 720 by 1280 the ratios are 0.5625 and
        // 1.7778; halfway, their square roots 0.75 and 1.3333 multiply to 1, where an average
        // would give about 1.17.
        var scaler = new CanvasScaler { ScaleMode = CanvasScaleMode.ScaleWithScreenSize, ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ComputeScaleFactor(width, height), 3);
    }

    [Fact]
    public void A_move_through_the_transform_becomes_the_anchored_position_and_survives_a_resize()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        var rt = new SceneObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.One;

        // The anchor point is the screen's top right corner at (1280, 720), so this position reads
        // back as (-100, -100).
        rt.Transform.Position = new Vector3(1180, 620, 0); // as a tween or a world-point placement would
        Assert.Equal(new Vector2(-100, -100), rt.AnchoredPosition);

        // The z part has no anchor, so it must come through unchanged in AnchoredPosition3D and
        // survive the resize below.
        rt.Transform.LocalPosition += new Vector3(10, 0, 5);
        ui.Host.Step();
        Assert.Equal(new Vector3(-90, -100, 5), rt.AnchoredPosition3D);

        Screen.SetSize(720, 1280);
        ui.Host.Step();
        Assert.Equal(new Vector3(720 - 90, 1280 - 100, 5), rt.Transform.Position);
    }

    /// <summary>A 200 by 100 panel at (100, 100) and a rectangle pinned to its top right corner.</summary>
    static (RectTransform Panel, RectTransform Corner) PanelWithCorner(Canvas canvas)
    {
        // The panel's pivot is its bottom left corner, so the corner's local position equals the
        // panel's size, here (200, 100). The tests below rely on that when they expect (400, 300)
        // after a resize.
        var panel = UiFixture.Place(canvas.Transform, "Panel", new Rect(100, 100, 200, 100));
        var corner = new SceneObject("Corner", panel.Transform).AddComponent<RectTransform>();
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.AnchoredPosition = Vector2.Zero;
        return (panel, corner);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_child_follows_its_parents_new_size_at_the_next_step_even_when_the_parent_was_hidden_while_it_changed(bool hidden)
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        var (panel, corner) = PanelWithCorner(canvas);
        // Steps in which no UI changes lay nothing out; the cars moving meanwhile are no UI change.
        var car = new SceneObject("Car");
        for (int i = 0; i < 3; i++)
        {
            car.Transform.Position += Vector3.UnitX;
            ui.Host.Step();
        }

        if (hidden) panel.SceneObject.SetActive(false);
        panel.SizeDelta = new Vector2(400, 300);
        // In the hidden case this step runs while the panel is inactive. The pending change must
        // not be lost there, because nothing touches the size again before the panel is shown.
        ui.Host.Step();
        if (hidden) panel.SceneObject.SetActive(true);
        ui.Host.Step();

        // Read from the transform, which only the layout pass moves: the rectangle's own getters lay out on the spot.
        Assert.Equal(new Vector3(400, 300, 0), corner.Transform.LocalPosition);
    }

    [Fact]
    public void A_move_through_the_transform_is_read_back_at_any_later_step_and_an_overlay_root_goes_back_on_the_screen()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        var (panel, corner) = PanelWithCorner(canvas);
        ui.Host.Step();

        // A tween moves the panel for a few steps: the corner rides along, and the panel says where it went.
        for (int i = 0; i < 3; i++)
        {
            panel.Transform.LocalPosition += new Vector3(10, -5, 0);
            ui.Host.Step();
        }
        // Three moves of (10, -5) take the panel from (100, 100) to (130, 85), and its corner lies
        // (200, 100) further on.
        Assert.Equal(new Vector3(330, 185, 0), corner.Transform.Position);
        // A later change of size lays the panel out from where the tween left it.
        panel.SizeDelta = new Vector2(400, 300);
        ui.Host.Step();
        Assert.Equal(new Vector3(130, 85, 0), panel.Transform.Position);
        Assert.Equal(new Vector3(400, 300, 0), corner.Transform.LocalPosition);
        Assert.Equal(new Vector2(130, 85), panel.AnchoredPosition);

        // The root of an overlay canvas belongs to the screen: a stray move is put back at the next step.
        var home = canvas.Transform.Position;
        canvas.Transform.Position += new Vector3(50, 0, 0);
        // Shows that the move did take effect, so the return after the step is the work of the
        // layout pass.
        Assert.Equal(home + new Vector3(50, 0, 0), canvas.Transform.Position);
        ui.Host.Step();
        Assert.Equal(home, canvas.Transform.Position);
    }

    [Fact]
    public void A_copy_under_a_parent_of_another_size_keeps_its_anchored_position()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        var small = UiFixture.Place(canvas.Transform, "Small", new Rect(0, 0, 200, 200));
        var big = UiFixture.Place(canvas.Transform, "Big", new Rect(300, 300, 400, 100));
        var badge = new SceneObject("Badge", small.Transform).AddComponent<RectTransform>();
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.AnchoredPosition = new Vector2(-10, -10);
        badge.SizeDelta = new Vector2(20, 20);

        // The new parent differs in size and place, so keeping the badge's world position would
        // give the copy another anchored position.
        var copy = EngineObject.Instantiate(badge, big.Transform);

        Assert.Equal(new Vector2(-10, -10), copy.AnchoredPosition);
        // Big's top right corner is at (700, 400). Less the gap of 10 and the size of 20, the copy
        // starts at (670, 370).
        AssertRect(new Rect(300 + 400 - 30, 300 + 100 - 30, 20, 20), UiFixture.ScreenRect(copy));
    }

    [Fact]
    public void Offsets_and_edge_insets_place_a_list_element()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        var content = UiFixture.Place(canvas.Transform, "Content", new Rect(100, 0, 400, 700));
        var element = new SceneObject("Element", content.Transform).AddComponent<RectTransform>();
        element.AnchorMin = new Vector2(0, 1);
        element.AnchorMax = Vector2.One;
        // Across, the anchors span the parent, so these offsets are margins of 10 on both sides
        // and the width is 400 - 20 = 380.
        element.OffsetMin = new Vector2(10, 0);
        element.OffsetMax = new Vector2(-10, 0);

        // Sets the vertical axis only, so the side margins stay. The top edge is 120 below the
        // parent's top and the bottom edge 220 below it, which are the -120 and -220 in the
        // offsets.
        element.SetInsetAndSizeFromParentEdge(RectEdge.Top, 120, 100);

        AssertRect(new Rect(110, 700 - 120 - 100, 380, 100), UiFixture.ScreenRect(element));
        Assert.Equal(new Vector2(10, -220), element.OffsetMin);
        Assert.Equal(new Vector2(-10, -120), element.OffsetMax);

        // Content grows from its bottom edge, so its top drops from 700 to 500. The element hangs
        // from the top and keeps its height, which puts its bottom at 280.
        content.SetSizeWithCurrentAnchors(RectAxis.Vertical, 500);
        AssertRect(new Rect(110, 500 - 220, 380, 100), UiFixture.ScreenRect(element));
    }
}
