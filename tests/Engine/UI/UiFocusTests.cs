/*
 * Checks which button holds the keyboard focus, when a submit press clicks it, and where and when
 * its highlight ring shows. Input comes by two routes: the scripted key source feeds the engine's
 * input, while taps on the slider go through the fixture's pointer. Both take effect only when the
 * host steps a frame. The focus is static state, and building a host resets it, so the fixture
 * built for each test gives it a fresh start. Clicks land in one list, in order, which the tests
 * compare.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.UI;

using Input = Forecourt.Engine.Input;

public sealed class UiFocusTests : IDisposable
{
    readonly UiFixture _ui = new();
    readonly ScriptedInputSource _keys = new();
    readonly List<string> _clicks = new();
    readonly Button _buy;

    public UiFocusTests()
    {
        Input.Source = _keys;
        // Buy covers x 500 to 700 and y 300 to 400; the ring positions expected below are worked
        // out from this.
        _buy = UiFixture.Button(UiFixture.Canvas("Panel").Transform, "Buy", new Rect(500, 300, 200, 100), _clicks);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>A 400 x 40 slider at (100, 100) beside the Buy button.</summary>
    Slider AddSlider()
    {
        var slider = Slider.Create(_buy.Transform.Parent!, new Vector2(400, 40), Color.Black, Color.White, Color.White);
        slider.RectTransform.AnchorMin = slider.RectTransform.AnchorMax = slider.RectTransform.Pivot = Vector2.Zero;
        // This puts the middle of the slider at (100 + 400 / 2, 100 + 40 / 2) = (300, 120), the
        // point the tests tap.
        slider.RectTransform.AnchoredPosition = new Vector2(100, 100);
        return slider;
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.GamepadSouth)]
    public void A_submit_press_clicks_the_focused_button_once_per_press(Key key)
    {
        UiFocus.Button = _buy;

        _keys.SetKey(key, true);
        // Three frames with the key held give one click; it takes the release and a new tap to
        // give the second.
        _ui.Host.RunFrames(3);
        _keys.SetKey(key, false);
        _ui.Host.Step();
        _keys.TapKey(key);
        _ui.Host.Step();

        Assert.Equal(["Buy", "Buy"], _clicks);
    }

    public static TheoryData<string> Unpressable => ["no focus", "not interactable", "locked by its group", "hidden", "destroyed"];

    [Theory]
    [MemberData(nameof(Unpressable))]
    public void A_submit_press_clicks_nothing_that_could_not_be_tapped(string what)
    {
        UiFocus.Button = what == "no focus" ? null : _buy;
        switch (what)
        {
            case "not interactable": _buy.Interactable = false; break;
            // The group sits on the panel, so the button's own flag stays true and the lock has to
            // be found through its parent.
            case "locked by its group": _buy.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "hidden": _buy.SceneObject.SetActive(false); break;
            case "destroyed": EngineObject.Destroy(_buy.SceneObject); break;
        }

        _keys.TapKey(Key.Enter);
        _ui.Host.Step();

        Assert.Empty(_clicks);
        // A button that is disabled or hidden keeps the focus, while a destroyed one loses it, so
        // the property reads null instead of a dead object.
        Assert.Equal(what is "no focus" or "destroyed", UiFocus.Button is null);
    }

    [Fact]
    public void The_highlight_rings_the_focused_button_on_screen_and_goes_with_it()
    {
        UseTheKeyboard();
        Assert.False(UiFocus.TryGetHighlightRect(out _));
        UiFocus.Button = _buy;
        UiFocus.HighlightMargin = 6;
        UiFocus.HighlightThickness = 4;

        Assert.True(UiFocus.TryGetHighlightRect(out var ring));
        // Margin and thickness add 6 + 4 = 10 pixels on each side: 500 - 10 = 490, 300 - 10 = 290,
        // 200 + 20 = 220, 100 + 20 = 120.
        Assert.Equal(new Rect(490, 290, 220, 120), ring);

        _buy.SceneObject.SetActive(false);
        Assert.False(UiFocus.TryGetHighlightRect(out _));
    }

    /// <summary>A key that presses nothing here.</summary>
    void UseTheKeyboard()
    {
        _keys.TapKey(Key.Tab);
        _ui.Host.Step();
    }

    /// <summary>
    /// Apart from the stick, these strings are parsed as Key members, so they must match the enum's
    /// names.
    /// </summary>
    public static TheoryData<string> KeyboardAndPad => ["Tab", "Enter", "Escape", "A", "GamepadSouth", "the stick"];

    [Theory]
    [MemberData(nameof(KeyboardAndPad))]
    public void The_highlight_shows_once_the_keyboard_or_a_pad_is_used_and_goes_at_the_next_press_of_the_pointer_leaving_the_focus(string used)
    {
        UiFocus.Button = _buy;
        _ui.Host.Step();
        Assert.False(UiFocus.TryGetHighlightRect(out _));

        if (used == "the stick") _keys.SetAxis(Input.VerticalAxis, 0.8f);
        else _keys.TapKey(Enum.Parse<Key>(used));
        _ui.Host.Step();
        // The stick is centred before the pointer press, so that it cannot count as pad use again.
        _keys.SetAxis(Input.VerticalAxis, 0f);
        _ui.Host.Step();
        Assert.True(UiFocus.IsRingShown);
        Assert.True(UiFocus.TryGetHighlightRect(out _));

        // This press goes through the input source, not the fixture's pointer, and lies outside
        // Buy, so it is not a click on the button.
        _keys.PointerDown(new Vector2(50, 50));
        _ui.Host.Step();
        _keys.PointerUp();
        _ui.Host.Step();
        Assert.False(UiFocus.TryGetHighlightRect(out _));
        Assert.Same(_buy, UiFocus.Button);

        // The focus still takes the submit press, which shows the ring again.
        _clicks.Clear();
        // Enter and GamepadSouth have already clicked Buy earlier in this test, so the list is
        // emptied before this press is counted.
        _keys.TapKey(Key.Enter);
        _ui.Host.Step();
        Assert.Equal(["Buy"], _clicks);
        Assert.True(UiFocus.TryGetHighlightRect(out _));
    }

    [Theory]
    [InlineData(Key.F12)]
    [InlineData(Key.F11)]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.RightAlt)]
    public void Function_keys_and_modifiers_alone_show_no_highlight(Key key)
    {
        UiFocus.Button = _buy;

        _keys.TapKey(key);
        _ui.Host.Step();

        Assert.False(UiFocus.TryGetHighlightRect(out _));
    }

    [Fact]
    public void A_button_floating_in_the_world_is_ringed_where_the_camera_sees_it()
    {
        var canvas = UiFixture.Canvas("Floating");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = new TestCamera { Position = new Vector3(0, 0, -10) };
        canvas.RectTransform.SizeDelta = new Vector2(2, 1);
        canvas.Transform.Position = Vector3.Zero;
        canvas.Transform.LocalScale = Vector3.One;
        // The button shares the canvas's own object, so its rectangle is the canvas's 2 x 1 units.
        var button = canvas.SceneObject.AddComponent<Button>();
        UiFocus.Button = button;
        UseTheKeyboard();

        Assert.True(UiFocus.TryGetHighlightRect(out var ring));

        // 2 x 1 units at 10 units away, 500 pixels per unit of focal length: 100 x 50 pixels, centred.
        Assert.Equal(new Vector2(640, 360), ring.Center);
        // The extra 20 is the default margin and thickness, 10 pixels together on each side, since
        // this test sets neither.
        Assert.Equal(100 + 20, ring.Width, 3);
        Assert.Equal(50 + 20, ring.Height, 3);
    }

    [Fact]
    public void A_move_of_the_focus_is_told_once_with_where_it_came_from()
    {
        var info = UiFixture.Button(_buy.Transform.Parent!, "Info", new Rect(800, 300, 100, 100), _clicks);
        var moves = new List<string>();
        UiFocus.Changed += (from, to) => moves.Add((from?.Name ?? "none") + ">" + (to?.Name ?? "none"));

        UiFocus.Button = _buy;
        // Assigning the button that already has the focus raises no event, so four assignments
        // give three moves.
        UiFocus.Button = _buy;
        UiFocus.Button = info;
        UiFocus.Button = null;

        Assert.Equal(["none>Buy", "Buy>Info", "Info>none"], moves);
    }

    [Fact]
    public void A_button_scrolled_off_the_screen_shows_no_highlight_and_takes_no_press()
    {
        UiFocus.Button = _buy;
        _buy.RectTransform.AnchoredPosition = new Vector2(1400, 300);

        _keys.TapKey(Key.Enter);
        _ui.Host.Step();

        Assert.False(UiFocus.TryGetHighlightRect(out _));
        Assert.Empty(_clicks);
        Assert.Same(_buy, UiFocus.Button);
    }

    [Fact]
    public void A_suspended_focus_takes_no_press_shows_no_highlight_and_steps_no_slider_until_every_owner_resumes()
    {
        var slider = AddSlider();
        _ui.Tap(new Vector2(300, 120));
        UiFocus.Button = _buy;
        var menu = new object();
        var other = new object();
        UiFocus.Suspend(menu);
        // An owner counts once however often it suspends: menu does so twice, yet its single
        // Resume below is enough.
        UiFocus.Suspend(menu);
        UiFocus.Suspend(other);
        UiFocus.Resume(other);
        float value = slider.Value;

        _keys.TapKey(Key.Enter);
        _ui.Host.Step();
        _keys.TapKey(Key.RightArrow);
        _ui.Host.Step();

        Assert.Empty(_clicks);
        Assert.Equal(value, slider.Value);
        Assert.False(UiFocus.TryGetHighlightRect(out _));
        Assert.False(UiFocus.DirectionsAreFree);

        UiFocus.Resume(menu);
        _keys.TapKey(Key.Enter);
        _ui.Host.Step();

        Assert.Equal(["Buy"], _clicks);
    }

    [Fact]
    public void A_pressed_slider_holds_the_arrows_and_the_highlight_until_the_focus_takes_them_back()
    {
        var slider = AddSlider();
        UiFocus.Button = _buy;
        UiFocus.HighlightMargin = 6;
        UiFocus.HighlightThickness = 4;

        _ui.Tap(new Vector2(300, 120));
        // While the slider is selected, Enter does not click Buy, though Buy still has the focus.
        _keys.TapKey(Key.Enter);
        _ui.Host.Step();

        Assert.Same(slider, EventSystem.SelectedSlider);
        Assert.False(UiFocus.DirectionsAreFree);
        Assert.Empty(_clicks);
        Assert.True(UiFocus.TryGetHighlightRect(out var ring));
        // The ring is now around the slider: 100 - 10 = 90, 400 + 20 = 420 and 40 + 20 = 60.
        Assert.Equal(new Rect(90, 90, 420, 60), ring);

        UiFocus.TakeDirections();

        Assert.Null(EventSystem.SelectedSlider);
        Assert.True(UiFocus.DirectionsAreFree);
        Assert.True(UiFocus.TryGetHighlightRect(out ring));
        Assert.Equal(new Rect(490, 290, 220, 120), ring);

        _ui.Tap(new Vector2(300, 120));
        // Buy already has the focus, yet assigning it again still deselects the slider.
        UiFocus.Button = _buy;

        Assert.Null(EventSystem.SelectedSlider);
    }

    [Fact]
    public void The_focus_and_the_look_of_its_highlight_start_afresh_with_the_engine()
    {
        UiFocus.Button = _buy;
        UseTheKeyboard();
        UiFocus.HighlightColor = Color.White;
        UiFocus.Suspend(this);
        // If this listener outlived the building of the new host, the assignment to the focus
        // below would throw.
        UiFocus.Changed += (_, _) => throw new InvalidOperationException("a listener of the last run");

        // Built while the fixture's host is still alive: it is the building of a host, not the
        // disposal of the old one, that resets the focus.
        using var again = new HeadlessHost();

        Assert.Null(UiFocus.Button);
        Assert.False(UiFocus.IsSuspended);
        Assert.False(UiFocus.IsRingShown);
        UiFocus.Button = new SceneObject("Late").AddComponent<Button>();
        Assert.Equal(UiFocus.DefaultHighlightColor, UiFocus.HighlightColor);
    }
}
