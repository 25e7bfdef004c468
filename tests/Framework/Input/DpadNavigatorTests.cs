/*
 * Runs the navigator against real buttons on a canvas, from a scripted key or stick to the
 * highlighted button and its click. The constructor builds a panel of three buttons, gives them to
 * a DpadButtonScreen and shows that screen in the navigator's DpadUI. After that the tests tap
 * keys and step the host, then read UiFocus.Button for the highlight and _clicks for the presses.
 */
using System.Numerics;
using Forecourt.Engine;
using Forecourt.Framework.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Input;

using Input = Forecourt.Engine.Input;

public sealed class DpadNavigatorTests : IDisposable
{
    readonly FrameworkFixture _f = new();
    readonly ScriptedInputSource _keys = new();
    readonly List<string> _clicks = new();
    readonly DpadNavigator _navigator;
    readonly DpadButtonScreen _panel = new(depth: 1);
    readonly Button _buy, _close, _info;

    public DpadNavigatorTests()
    {
        Input.Source = _keys;
        Screen.SetSize(1000, 800);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var root = new SceneObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        // Anchors at opposite corners with no extra size make the panel fill the canvas, so
        // positions inside it equal screen positions.
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        _buy = Place(root.Transform, "Buy", new Rect(100, 100, 200, 80));
        _close = Place(root.Transform, "Close", new Rect(400, 100, 80, 80));
        _info = Place(root.Transform, "Info", new Rect(100, 500, 300, 60));
        _navigator = new SceneObject("Navigator").AddComponent<DpadNavigator>();
        // The buttons have to exist before this call, and the screen has to hold them before it is
        // shown, or there would be nothing to focus.
        _panel.AddButtonsUnder(root.Transform);
        _navigator._pDpadUI.OnShowScreen(_panel);
        _navigator._pDpadUI.OnShowScreenComplete(_panel);
        _f.Host.Step();
    }

    public void Dispose() => _f.Dispose();

    Button Place(Transform parent, string name, Rect rect)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        // Anchors and pivot at the lower left corner make the rectangle's position and size usable
        // as they are.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = rect.Position;
        rt.SizeDelta = rect.Size;
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => _clicks.Add(name));
        return button;
    }

    void Tap(Key key)
    {
        _keys.TapKey(key);
        _f.Host.Step();
        // The second frame separates this tap from the next, so two taps in a row count as two
        // presses.
        _f.Host.Step();
    }

    [Fact]
    public void The_first_button_takes_the_focus_and_arrows_move_it_and_enter_presses_it()
    {
        Assert.Same(_buy, UiFocus.Button);

        Tap(Key.RightArrow);
        Assert.Same(_close, UiFocus.Button);
        Tap(Key.Enter);
        Tap(Key.W);
        Assert.Same(_info, UiFocus.Button);
        Tap(Key.GamepadSouth);

        Assert.Equal(["Close", "Info"], _clicks);
    }

    [Fact]
    public void A_game_pad_stick_moves_the_focus_once_per_push()
    {
        _keys.SetAxis(Input.HorizontalAxis, 1f);
        // The stick stays pushed for five frames and has to act like one key press, not one per
        // frame.
        _f.Host.RunFrames(5);
        _keys.SetAxis(Input.HorizontalAxis, 0f);
        _f.Host.Step();

        Assert.Same(_close, UiFocus.Button);
    }

    [Fact]
    public void Cycling_goes_round_the_reachable_buttons_in_order_and_skips_hidden_ones()
    {
        // The panel order is Buy, Close, Info. With Close hidden, cycling from Buy gives Info,
        // wraps to Buy and gives Info again; one step back then returns to Buy.
        _close.SceneObject.SetActive(false);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            _navigator.CycleFocus();
            seen.Add(UiFocus.Button!.Name);
        }
        _navigator.CycleFocus(backwards: true);

        Assert.Equal(["Info", "Buy", "Info"], seen);
        Assert.Same(_buy, UiFocus.Button);
    }

    [Fact]
    public void A_moved_button_is_found_where_it_is_now()
    {
        // The test reports no layout change, so the navigator has to notice the move itself. Close
        // is now 300 - 180 = 120 above Buy, nearer than Info at 320.
        _close.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(150, 300);

        Tap(Key.UpArrow);

        Assert.Same(_close, UiFocus.Button);
    }

    [Fact]
    public void Arrows_leave_the_focus_alone_while_the_navigator_is_not_navigating()
    {
        _navigator._isNavigating = false;

        Tap(Key.RightArrow);

        // The highlight stays where it was; switching navigation off does not clear it.
        Assert.Same(_buy, UiFocus.Button);
    }

    [Fact]
    public void A_screen_that_goes_takes_the_highlight_with_it()
    {
        _navigator._pDpadUI.OnExitScreen(_panel);
        _navigator._pDpadUI.OnExitScreenComplete(_panel);

        // No frame is stepped after the exit calls, so the highlight has to be cleared within
        // them.
        Assert.Null(UiFocus.Button);
        Assert.Null(_navigator._pDpadUI._pFocusElement);
    }

    [Fact]
    public void A_pressed_slider_takes_the_arrows_from_the_focus_until_tab_gives_them_back()
    {
        var slider = Slider.Create(_buy.Transform.Parent!, new Vector2(300, 40), Color.Black, Color.White, Color.White);
        slider.RectTransform.AnchorMin = slider.RectTransform.AnchorMax = slider.RectTransform.Pivot = Vector2.Zero;
        slider.RectTransform.AnchoredPosition = new Vector2(100, 300);
        // The slider covers x 100 to 400 and y 300 to 340, so this presses its middle and leaves
        // room for the value to rise.
        _keys.PointerDown(new Vector2(250, 320));
        _f.Host.Step();
        _keys.PointerUp();
        _f.Host.Step();
        float value = slider.Value;

        Tap(Key.RightArrow);
        Tap(Key.Enter);

        // The right arrow went to the slider, and Enter did not click Buy although it still holds
        // the focus.
        Assert.True(slider.Value > value);
        Assert.Same(_buy, UiFocus.Button);
        Assert.Empty(_clicks);

        value = slider.Value;
        // Moves the focus from Buy to Close and lets go of the slider. The left arrow then leads
        // from Close back to Buy, which shows that the arrows move the focus again.
        _navigator.CycleFocus();
        Tap(Key.LeftArrow);

        Assert.Equal(value, slider.Value);
        Assert.Same(_buy, UiFocus.Button);
        Assert.Null(EventSystem.SelectedSlider);
    }
}
