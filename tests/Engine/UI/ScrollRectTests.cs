/*
 * Exercises a vertical scroll view by pressing, moving and releasing a simulated pointer and
 * reading where the content ends up. The tests share a 200x200 viewport whose content hangs from
 * the top, so the content's anchored y is the distance scrolled: 0 at the top, growing as the
 * content moves up, to at most content height minus 200. Movement type and inertia decide what
 * happens past the ends and after the release, so tests that need exact distances turn inertia
 * off.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 200x200 viewport at (100, 100) with a vertical list of the given height, pivoted and anchored at the top.
    static ScrollRect VerticalList(ScrollMovementType movement, float contentHeight, bool inertia = true)
    {
        var canvas = UiFixture.Canvas("Canvas");
        var viewport = UiFixture.Place(canvas.Transform, "Viewport", new Rect(100, 100, 200, 200));
        viewport.SceneObject.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport.Transform).AddComponent<RectTransform>();
        // Stretched across the viewport's width and fixed to its top edge, so with a size delta of
        // 0 in x the content is as wide as the view.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = new Vector2(0, contentHeight);
        content.SceneObject.AddComponent<Image>().Color = Color.Clear; // takes the pointer
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.Inertia = inertia;
        return scroll;
    }

    static void Drag(UiFixture ui, Vector2 from, Vector2 to, int steps = 5)
    {
        ui.Press(from);
        // Moves in equal steps, as a real drag would; the cast keeps the fraction from being an
        // integer division, which would stay 0 until the last step.
        for (int i = 1; i <= steps; i++) ui.Move(Vector2.Lerp(from, to, i / (float)steps));
        ui.Release(to);
    }

    [Theory]
    [InlineData(-50f, 0f)]    // pulled down past the top
    [InlineData(300f, 300f)]
    [InlineData(2000f, 800f)] // past the end of 1000 - 200
    public void A_clamped_view_keeps_the_content_inside(float dragUp, float expected)
    {
        using var ui = new UiFixture();
        var scroll = VerticalList(ScrollMovementType.Clamped, 1000, inertia: false);

        // The full pointer distance counts: 300 pixels up scroll by exactly 300, although the
        // pointer ends outside the viewport.
        Drag(ui, new Vector2(200, 150), new Vector2(200, 150 + dragUp));

        Assert.Equal(expected, scroll.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.X);
    }

    [Fact]
    public void An_elastic_view_gives_way_with_resistance_and_springs_back()
    {
        using var ui = new UiFixture();
        var scroll = VerticalList(ScrollMovementType.Elastic, 1000);
        var content = scroll.Content!;

        ui.Press(new Vector2(200, 250));
        ui.Move(new Vector2(200, 200));
        ui.Move(new Vector2(200, 150)); // 100 pixels down from the top
        float pulled = content.AnchoredPosition.Y;
        // The content must move with the pull but by less than the pointer's 100 pixels, which is
        // the resistance.
        Assert.InRange(pulled, -99f, -1f);
        ui.Release(new Vector2(200, 150));
        ui.Host.RunSeconds(1f);

        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void After_a_flick_the_content_glides_on_and_slows_to_a_stop_and_without_inertia_it_stops_at_once()
    {
        using var ui = new UiFixture();
        // A height of 5000 leaves 4800 units to travel, so that the glide can die down by itself
        // instead of being cut off at the end.
        var scroll = VerticalList(ScrollMovementType.Clamped, 5000);
        var content = scroll.Content!;

        Drag(ui, new Vector2(200, 120), new Vector2(200, 220));
        float atRelease = content.AnchoredPosition.Y;
        ui.Host.Step();
        float speedAfterOne = scroll.Velocity.Y;
        Assert.True(speedAfterOne > 0f);
        ui.Host.RunSeconds(0.5f);
        // Half a second later the content must still be moving, at less than half its first speed.
        Assert.InRange(scroll.Velocity.Y, 0.01f, speedAfterOne * 0.5f);
        ui.Host.RunSeconds(10f);
        Assert.Equal(0f, scroll.Velocity.Y);
        Assert.True(content.AnchoredPosition.Y > atRelease + 50f);

        scroll.Inertia = false;
        float before = content.AnchoredPosition.Y;
        Drag(ui, new Vector2(200, 120), new Vector2(200, 220));
        ui.Host.RunFrames(10);
        // Without inertia the ten further frames add nothing to the 100 pixels of the drag.
        Assert.Equal(before + 100f, content.AnchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 800f)]
    [InlineData(0.25f, 600f)]
    [InlineData(2f, 0f)] // clamped to 0..1
    public void Normalized_position_is_one_at_the_top_and_zero_at_the_bottom(float normalized, float contentY)
    {
        using var ui = new UiFixture();
        var scroll = VerticalList(ScrollMovementType.Clamped, 1000);

        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = normalized;

        // The position is (1 - normalized) x 800, so 0.25 gives 600.
        Assert.Equal(contentY, scroll.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(Mathf.Clamp01(normalized), scroll.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(ScrollMovementType.Clamped)]
    [InlineData(ScrollMovementType.Elastic)]
    public void Content_shorter_than_the_view_rests_at_the_top(ScrollMovementType movement)
    {
        using var ui = new UiFixture();
        var scroll = VerticalList(movement, 100);

        // There is no room to scroll, as 100 is less than the view's 200. The press at y = 250 is
        // on the content, which covers 200..300, and the second that follows gives the elastic
        // view time to spring back.
        Drag(ui, new Vector2(200, 250), new Vector2(200, 120));
        ui.Host.RunSeconds(1f);

        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_instead_of_clicking_and_hidden_buttons_take_no_tap()
    {
        using var ui = new UiFixture();
        var scroll = VerticalList(ScrollMovementType.Clamped, 1000, inertia: false);
        var clicks = new List<string>();
        var row = UiFixture.Button(scroll.Content!.Transform, "Row", default, clicks).RectTransform;
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = Vector2.One;
        row.SetInsetAndSizeFromParentEdge(RectEdge.Top, 0, 50); // screen y 250..300
        // Gives the row the content's full width while keeping the height of 50 just set.
        row.SizeDelta = row.SizeDelta with { X = 0 };

        // Press and release both fall on the row, which moves along with the pointer, so it is the
        // drag that has to cancel the click.
        Drag(ui, new Vector2(200, 275), new Vector2(200, 305));
        Assert.Empty(clicks);
        Assert.Equal(30f, scroll.Content.AnchoredPosition.Y, 2); // the row is now at 280..330, half outside

        ui.Tap(new Vector2(200, 310)); // on the row, but outside the viewport's mask
        Assert.Empty(clicks);
        // Inside both the moved row (280..330) and the viewport, which ends at y = 300.
        ui.Tap(new Vector2(200, 290));
        Assert.Equal(["Row"], clicks);
    }
}
