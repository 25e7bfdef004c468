/*
 * Pins down which button gets a click when canvases, siblings, groups and cameras compete for the
 * same pixel. Each test opens a UiFixture, builds canvases and buttons in code, sends pointer
 * input in screen pixels and compares a list of names. The buttons write to that list when
 * clicked, so it shows who was clicked, how often and in what order. World-space cases go through
 * WorldCanvas and FillButton, which give a canvas of known size in front of a TestCamera, so the
 * pixels it covers can be worked out by hand.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Spans x 500 to 700 and y 300 to 400, with InMiddle at its exact centre. Buttons that share
    /// this rectangle overlap fully, so only the drawing order can decide between them.
    /// </summary>
    static readonly Rect Middle = new(500, 300, 200, 100);
    static readonly Vector2 InMiddle = new(600, 350);

    [Theory]
    [InlineData(0, 1, "B")]
    [InlineData(1, 0, "A")]
    [InlineData(0, 0, "B")] // equal order: the canvas enabled later draws on top
    public void Overlapping_canvases_give_the_click_to_the_higher_sorting_order(int orderA, int orderB, string expected)
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        // CanvasA is made, and so enabled, before CanvasB. The row with equal orders depends on
        // this sequence: swapping the two lines would make A the expected name.
        UiFixture.Button(UiFixture.Canvas("CanvasA", orderA).Transform, "A", Middle, clicks);
        UiFixture.Button(UiFixture.Canvas("CanvasB", orderB).Transform, "B", Middle, clicks);

        ui.Tap(InMiddle);

        Assert.Equal([expected], clicks);
    }

    [Fact]
    public void Inside_a_canvas_the_later_sibling_is_on_top()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas("Canvas");
        var first = UiFixture.Button(canvas.Transform, "First", Middle, clicks);
        // Covers x 550 to 750 and y 320 to 420, so (600, 350) lies in both buttons while (520,
        // 310) is left of and below this one.
        UiFixture.Button(canvas.Transform, "Second", new Rect(550, 320, 200, 100), clicks);

        ui.Tap(new Vector2(600, 350));
        // Only the sibling order changes between two taps at the same point, so the change of
        // winner from Second to First can come from nothing else.
        first.Transform.SetAsLastSibling();
        ui.Tap(new Vector2(600, 350));
        ui.Tap(new Vector2(520, 310)); // only First is there

        Assert.Equal(["Second", "First", "First"], clicks);
    }

    [Theory]
    [InlineData(true, true, true, "Top")]
    [InlineData(false, true, true, "Below")] // the group lets the pointer through
    [InlineData(true, false, true, "")]      // the group takes the pointer but locks its buttons
    [InlineData(true, true, false, "")]      // a non-interactable button takes the press, and nothing clicks
    public void Blocked_groups_and_non_interactable_buttons_take_no_click(bool blocksRaycasts, bool groupInteractable,
        bool buttonInteractable, string expected)
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        UiFixture.Button(UiFixture.Canvas("Back", 0).Transform, "Below", Middle, clicks);
        var front = UiFixture.Canvas("Front", 1);
        // The tree is Front, Group, Inner, Top. Blocking is set on the outer group and
        // interactability on the inner one, so the rows also show that a button obeys groups
        // further up than its direct parent.
        var group = new SceneObject("Group", front.Transform).AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocksRaycasts;
        var inner = new SceneObject("Inner", group.Transform).AddComponent<CanvasGroup>();
        inner.Interactable = groupInteractable;
        var top = UiFixture.Button(inner.Transform, "Top", Middle, clicks);
        top.Interactable = buttonInteractable;

        ui.Tap(InMiddle);

        // Concat gives an empty string when nothing was clicked, and would give both names if the
        // tap reached both buttons. The empty rows therefore also prove that a locked Top doesn't
        // pass the click down to Below.
        Assert.Equal(expected, string.Concat(clicks));
        // BlocksRaycasts has no part in this: in the second row the pointer goes through the
        // group, yet Top still counts as interactable.
        Assert.Equal(groupInteractable && buttonInteractable, top.IsInteractable());
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas("Canvas");
        UiFixture.Button(canvas.Transform, "A", new Rect(0, 0, 100, 100), clicks);
        UiFixture.Button(canvas.Transform, "B", new Rect(200, 0, 100, 100), clicks);

        ui.Press(new Vector2(50, 50));
        ui.Release(new Vector2(250, 50));
        // Neither button may react: A lost the release and B never had the press. The next press
        // also starts from a clean state, or the final list would hold more than one A.
        Assert.Empty(clicks);

        ui.Press(new Vector2(50, 50));
        ui.Move(new Vector2(60, 60)); // moving within the button keeps the press
        ui.Release(new Vector2(90, 90));
        ui.QuickTap(new Vector2(250, 50));
        Assert.Equal(["A", "B"], clicks);
    }

    [Fact]
    public void A_press_on_a_label_over_a_button_goes_to_the_button_and_press_events_bracket_the_click()
    {
        using var ui = new UiFixture();
        var events = new List<string>();
        // The click list is the same list that the down and up listeners write to, so a single
        // assert can check the order of all three.
        var button = UiFixture.Button(UiFixture.Canvas("Canvas").Transform, "Button", Middle, events);
        // The label is a child of the button and has no click handling of its own in this test, so
        // the press has to climb to the parent to be noticed.
        var label = new SceneObject("Label", button.Transform).AddComponent<Text>();
        label.Value = "GO";
        button.OnPointerDown.AddListener(() => events.Add("down"));
        button.OnPointerUp.AddListener(() => events.Add("up"));

        ui.Press(InMiddle);
        Assert.True(button.IsPressed);
        ui.Release(InMiddle);

        // The up event comes before the click, so an OnPointerUp listener runs while the click is
        // still to come.
        Assert.Equal(["down", "up", "Button"], events);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Plays a drag in progress that ends in the component's own Update, in the frame where the
    /// pointer is released.
    /// </summary>
    sealed class DragFlag : Component
    {
        public bool Dragging = true;

        protected internal override void Update()
        {
            if (UiPointer.Current.Released) Dragging = false;
        }
    }

    [Fact]
    public void Clicks_arrive_before_the_components_update_so_the_release_of_a_drag_is_still_seen_as_a_drag()
    {
        using var ui = new UiFixture();
        var flag = new SceneObject("Input").AddComponent<DragFlag>();
        var button = UiFixture.Button(UiFixture.Canvas("Canvas").Transform, "Button", Middle, new List<string>());
        // Null means that the click never came. Assert.True fails on null as well as on false, so
        // a lost click can't pass as a seen drag.
        bool? seen = null;
        button.OnClick.AddListener(() => seen = flag.Dragging);

        ui.Tap(InMiddle);

        Assert.True(seen);
        // Proves that Update did see the release. Without this, the flag could be true in the
        // click just because nothing had cleared it at all.
        Assert.False(flag.Dragging);
    }

    /// <summary>
    /// Makes a canvas one world unit wide and high, centred on the z axis at the given distance. At
    /// a focal length of 500 it covers 500 / z pixels, so 100 at z = 5 and 50 at z = 10.
    /// </summary>
    static Canvas WorldCanvas(string name, TestCamera camera, float z, int order = 0)
    {
        var canvas = UiFixture.Canvas(name, order);
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        canvas.RectTransform.SizeDelta = new Vector2(100, 100);
        canvas.Transform.LocalScale = new Vector3(0.01f); // 100 canvas units = 1 world unit
        canvas.Transform.Position = new Vector3(0, 0, z);
        return canvas;
    }

    static Button FillButton(Canvas canvas, string name, List<string> clicks)
    {
        var button = UiFixture.Button(canvas.Transform, name, default, clicks);
        var rt = button.RectTransform;
        // With the anchors on opposite corners the size is the parent's size plus SizeDelta, so
        // zero makes the button fill the canvas. The empty rectangle passed above is overwritten
        // here.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return button;
    }

    [Fact]
    public void A_world_space_canvas_is_hit_through_its_camera_ray()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var camera = new TestCamera();
        // A 1x1 world-unit button at z = 10 covers 50x50 pixels around the screen centre (focal length 500).
        var button = FillButton(WorldCanvas("World", camera, 10), "World", clicks);

        // The button covers x 615 to 665 and y 335 to 385. This tap is 20 pixels off the centre on
        // both axes and hits; the next is 60 pixels off and misses.
        ui.Tap(new Vector2(660, 380));
        ui.Tap(new Vector2(700, 360));
        // One unit to the right at distance 10 shifts the picture 50 pixels to the left, so the
        // button now covers x 565 to 615. The old centre at 640 misses and 600 hits, which gives
        // two clicks from four taps.
        camera.Position = new Vector3(1, 0, 0); // the button is now left of the view's centre
        ui.Tap(new Vector2(640, 360));
        ui.Tap(new Vector2(600, 360));

        Assert.Equal(["World", "World"], clicks);
        Assert.True(button.RectTransform.TryGetScreenRect(out var rect));
        Assert.Equal((565f, 335f, 615f, 385f), (MathF.Round(rect.X), MathF.Round(rect.Y), MathF.Round(rect.XMax), MathF.Round(rect.YMax)));
    }

    [Fact]
    public void The_nearer_world_canvas_wins_at_equal_order_and_an_overlay_is_above_all_world_canvases()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var camera = new TestCamera();
        FillButton(WorldCanvas("Near", camera, 5), "Near", clicks);
        FillButton(WorldCanvas("Far", camera, 10), "Far", clicks);

        ui.Tap(new Vector2(640, 360));
        // The order of -10 is lower than the 0 of both world canvases, so the overlay can't win by
        // sorting order.
        UiFixture.Button(UiFixture.Canvas("Overlay", -10).Transform, "Overlay", new Rect(600, 300, 100, 100), clicks);
        ui.Tap(new Vector2(640, 360));

        Assert.Equal(["Near", "Overlay"], clicks);
    }

    /// <summary>
    /// Over the scene nothing hides what is drawn later, so the click goes by drawing order: over any canvas in the
    /// scene, then by sorting order, then the nearer (drawn after the farther). The drawn list says the same.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Near")]  // same order: the nearer is drawn last
    [InlineData(1, 0, "Far")]   // a higher order is drawn over a nearer canvas
    [InlineData(0, 1, "Near")]
    public void Canvases_over_the_scene_take_the_click_in_the_order_they_are_drawn(int farOrder, int nearOrder, string expected)
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var camera = new TestCamera();
        // At z = 2 this is the nearest canvas of the three, so it would win if distance alone
        // decided. It loses because the other two are drawn over the scene.
        var inScene = WorldCanvas("In scene", camera, 2);
        FillButton(inScene, "In scene", clicks);
        var far = WorldCanvas("Far", camera, 10, farOrder);
        var near = WorldCanvas("Near", camera, 5, nearOrder);
        far.DrawOverScene = near.DrawOverScene = true;
        FillButton(far, "Far", clicks);
        FillButton(near, "Near", clicks);

        ui.Tap(new Vector2(640, 360));

        Assert.Equal([expected], clicks);
        var drawn = new List<UiDrawItem>();
        UiDrawList.Collect(drawn);
        // Distinct keeps the first appearance of each name, so a canvas with several items counts
        // once. The winner must come last: for orders 1 and 0 the list is In scene, Near, Far.
        Assert.Equal(["In scene", expected == "Near" ? "Far" : "Near", expected], drawn.Select(d => d.Canvas.SceneObject.Name).Distinct());
    }

    [Fact]
    public void A_world_canvas_without_a_camera_takes_no_pointer()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = WorldCanvas("World", new TestCamera(), 10);
        FillButton(canvas, "World", clicks);
        canvas.WorldCamera = null;

        ui.Tap(new Vector2(640, 360));

        Assert.Empty(clicks);
        // Asks for the hit directly, so the empty click list is shown to come from the hit test
        // and not from a press that found a button and was dropped.
        Assert.False(EventSystem.Raycast(new Vector2(640, 360), out _));
    }

    [Fact]
    public void A_disabled_nested_canvas_hides_its_buttons_and_one_with_override_sorting_sorts_on_its_own()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var root = UiFixture.Canvas("Root", 0);
        // Without OverrideSorting the nested canvas sorts with its root at order 0, so Other at
        // order 1 gets the first tap. With its own order of 2 it wins the second, and once
        // disabled it leaves the third to Other.
        var nested = UiFixture.Stretch(root.Transform, "Nested").SceneObject.AddComponent<Canvas>();
        UiFixture.Button(nested.Transform, "Nested", Middle, clicks);
        UiFixture.Button(UiFixture.Canvas("Other", 1).Transform, "Other", Middle, clicks);

        ui.Tap(InMiddle);
        nested.OverrideSorting = true;
        nested.SortingOrder = 2;
        ui.Tap(InMiddle);
        nested.Enabled = false;
        ui.Tap(InMiddle);

        Assert.Equal(["Other", "Nested", "Other"], clicks);
    }
}
