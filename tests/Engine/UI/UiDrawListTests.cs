/*
 * Checks the flat list that the UI hands to drawing: which graphics are in it, in what order, and
 * with which colour, corners and clip rectangle. The tests build small canvas trees, collect the
 * items through one helper and look them up by the name of their graphic. Colour checks follow
 * alpha down nested groups, and the mask test compares screen pixels with canvas space.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.UI;

public class UiDrawListTests
{
    static List<UiDrawItem> Collect()
    {
        var items = new List<UiDrawItem>();
        UiDrawList.Collect(items);
        return items;
    }

    static Image Image(Transform parent, string name, Rect rect) =>
        UiFixture.Place(parent, name, rect).SceneObject.AddComponent<Image>();

    [Fact]
    public void Items_come_per_canvas_world_first_then_by_sorting_order_each_in_hierarchy_order()
    {
        using var ui = new UiFixture();
        // The canvas with the higher sorting order is made first, so that creation order cannot
        // pass for the right result.
        var high = UiFixture.Canvas("High", 5);
        Image(high.Transform, "H1", new Rect(0, 0, 10, 10));
        var low = UiFixture.Canvas("Low", 1);
        var panel = Image(low.Transform, "L1", new Rect(0, 0, 10, 10));
        Image(panel.Transform, "L1a", new Rect(0, 0, 5, 5));
        Image(low.Transform, "L2", new Rect(0, 0, 10, 10));
        var hidden = Image(low.Transform, "Hidden", new Rect(0, 0, 10, 10));
        hidden.SceneObject.SetActive(false);
        // Sorting order 99 would put this canvas last if it counted across render modes;
        // world-space canvases still come first.
        var world = UiFixture.Canvas("World", 99);
        world.RenderMode = CanvasRenderMode.WorldSpace;
        world.WorldCamera = new TestCamera();
        // The image sits on the canvas's own object, so the root is expected in the list too,
        // under the name World.
        world.SceneObject.AddComponent<Image>();

        var names = Collect().Select(i => i.Graphic.Name).ToList();

        Assert.Equal(["World", "L1", "L1a", "L2", "H1"], names);
    }

    [Fact]
    public void Colours_carry_nested_group_alpha_and_button_tint_and_invisible_items_are_left_out()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        var outer = new SceneObject("Outer", canvas.Transform).AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var inner = new SceneObject("Inner", outer.Transform).AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        var faded = Image(inner.Transform, "Faded", new Rect(0, 0, 10, 10));
        faded.Color = new Color(1, 0, 0, 0.8f);
        // The group and the image below it share a name, which is harmless: the lookup is keyed by
        // graphics, and a group is not one.
        var own = new SceneObject("Own", inner.Transform).AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Image(own.Transform, "Own", new Rect(0, 0, 10, 10));
        var buy = Image(canvas.Transform, "Buy", new Rect(0, 0, 10, 10));
        buy.SceneObject.AddComponent<Button>().Interactable = false;
        Image(canvas.Transform, "Clear", new Rect(0, 0, 10, 10)).Color = Color.Clear;
        ui.Host.Step();

        var items = Collect().ToDictionary(i => i.Graphic.Name);

        // The two groups multiply to 0.5 x 0.5 = 0.25, and the image's own alpha of 0.8 brings
        // that to 0.2. The multiplier leaves out the image's own colour.
        Assert.Equal(0.2f, items["Faded"].Color.A, 4);
        Assert.Equal(0.25f, items["Faded"].Multiplier.A, 4);
        Assert.Equal(1f, items["Own"].Color.A, 4);
        // The image keeps its default colour, so the button's tint comes through unchanged.
        Assert.Equal(new Button().DisabledColor, items["Buy"].Color);
        Assert.False(items.ContainsKey("Clear"));
    }

    [Fact]
    public void Items_below_a_mask_carry_its_rectangle_and_corners_are_screen_pixels_on_an_overlay()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        var viewport = UiFixture.Place(canvas.Transform, "Viewport", new Rect(100, 100, 200, 200));
        viewport.SceneObject.AddComponent<RectMask>();
        // On screen the row covers (100, 250)-(300, 350), so its upper half lies above the mask,
        // which ends at y = 300. The item keeps the full corners and carries the clip rectangle
        // beside them.
        var row = Image(viewport.Transform, "Row", new Rect(0, 150, 200, 100));

        // The viewport has a mask but no graphic, so the row is the one item.
        var item = Assert.Single(Collect());

        Assert.Same(row, item.Image);
        Assert.Equal(new Vector3(100, 250, 0), item.BottomLeft);
        Assert.Equal(new Vector3(300, 350, 0), item.TopRight);
        Assert.True(item.Clipped);
        // In the canvas's own space, whose origin is the screen centre.
        Assert.Equal(new Rect(100 - 640, 100 - 360, 200, 200), item.Clip);
    }
}
