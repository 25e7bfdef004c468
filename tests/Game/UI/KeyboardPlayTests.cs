/*
 * Drives KeyboardPlay on a small station view with two upgrade buttons in sight and one far
 * outside it. Tests send scripted keys through Tap and Hold, which also run the frames that act on
 * them, then read the focus from UiFocus, the camera from the rig's position and the presses from
 * a shared list. Panel tests build an overlay with two buttons and hand it to ShowPanel, which
 * takes over the keys until HidePanel.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

/// <summary>
/// The station without a mouse: the direction keys pan the camera, Tab walks the upgrade buttons in view, Enter
/// presses the focused one, and an open panel takes the direction keys for its own buttons.
/// </summary>
public sealed class KeyboardPlayTests : IDisposable
{
    readonly StationView _v = new();
    /// <summary>
    /// Names of the pressed buttons in order, from the station and the panel alike, so one list
    /// shows both what was pressed and what was not.
    /// </summary>
    readonly List<string> _presses = new();
    readonly Button _left, _right;
    readonly KeyboardPlay _keys;

    public KeyboardPlayTests()
    {
        // The two sit evenly either side of the middle with the rig at the origin. The one at x 60
        // is there to be skipped: it would show up in the walk if Tab took buttons out of view.
        _left = UpgradeButton("Left", new Vector3(-4, 1, 4));
        _right = UpgradeButton("Right", new Vector3(4, 1, 4));
        UpgradeButton("Far away", new Vector3(60, 1, 4));
        _keys = new SceneObject("Keyboard").AddComponent<KeyboardPlay>();
        // One frame for the new objects to come alive before a test sends its first key.
        _v.Host.Step();
    }

    public void Dispose() => _v.Dispose();

    Button UpgradeButton(string name, Vector3 at)
    {
        var tappable = _v.WorldButton<UpgradeTappable>(at, t => t.BtnOnPressed);
        tappable._OnPressed += () => _presses.Add(name);
        tappable.SceneObject.Name = name;
        return tappable.GetComponent<Button>()!;
    }

    /// <summary>
    /// Shift goes down before the tap and stays down for the frame that reads it, so the two count
    /// as one combination. The second frame runs with the keys let go, so that taps in a row stay
    /// separate.
    /// </summary>
    void Tap(Key key, bool shift = false)
    {
        if (shift) _v.Fingers.SetKey(Key.LeftShift, true);
        _v.Fingers.TapKey(key);
        _v.Host.Step();
        _v.Fingers.SetKey(Key.LeftShift, false);
        _v.Host.Step();
    }

    /// <summary>
    /// The last frame runs with the key up, so it adds nothing to a pan: 30 frames held is half a
    /// second of movement.
    /// </summary>
    void Hold(Key key, int frames)
    {
        _v.Fingers.SetKey(key, true);
        _v.Host.RunFrames(frames);
        _v.Fingers.SetKey(key, false);
        _v.Host.Step();
    }

    /// <summary>An overlay panel with a buy button on the left and a close button on the right, whose presses are noted.</summary>
    (Transform Root, Button Buy, Button Close) Panel()
    {
        var canvas = new SceneObject("Panel canvas").AddComponent<Canvas>();
        var root = new SceneObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        // Anchors at both corners with no size of its own stretch the root over the whole canvas.
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        return (root.Transform, PanelButton(root, "Buy", 400), PanelButton(root, "Close", 700));
    }

    Button PanelButton(RectTransform root, string name, float x)
    {
        var rt = new SceneObject(name, root.Transform).AddComponent<RectTransform>();
        // With anchors and pivot at the bottom left, the position is a plain offset from that
        // corner: Buy spans x 400 to 600 and Close 700 to 900 at the same height, so Close is
        // straight to the right of Buy.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, 300);
        rt.SizeDelta = new Vector2(200, 80);
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => _presses.Add(name));
        return button;
    }

    /// <summary>A game pad's right and left shoulder buttons walk as Tab and Shift+Tab do, its south button presses as Enter does.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tab_walks_the_upgrade_buttons_in_view_round_the_end_and_enter_presses_the_focused_one(bool pad)
    {
        Assert.Null(UiFocus.Button);

        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Tap(pad ? Key.GamepadRightShoulder : Key.Tab);
            seen.Add(UiFocus.Button!.Name);
        }
        if (pad) Tap(Key.GamepadLeftShoulder);
        else Tap(Key.Tab, shift: true);
        seen.Add(UiFocus.Button!.Name);
        Tap(pad ? Key.GamepadSouth : Key.Enter);

        // The third Tab wraps from the last button to the first, and the step back wraps the other
        // way. Both are equally near the middle at the start, and the walk begins with the left
        // one.
        Assert.Equal(["Left", "Right", "Left", "Right"], seen);
        Assert.Equal(["Right"], _presses);
        Assert.True(UiFocus.TryGetHighlightRect(out var ring));
        Assert.True(ring.Contains(_v.ScreenPointOf(new Vector3(4, 1, 4))));
    }

    [Fact]
    public void A_focused_button_panned_out_of_view_loses_its_ring_and_the_next_tab_starts_from_the_first_in_view()
    {
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Same(_right, UiFocus.Button);

        // Two seconds of panning left carries the right button out of the view while it still has
        // the focus.
        Hold(Key.LeftArrow, 120);
        Assert.False(UiFocus.TryGetHighlightRect(out _));
        // Enter must do nothing here, since the player can't see what it would press.
        Tap(Key.Enter);
        Tap(Key.Tab);

        Assert.Empty(_presses);
        Assert.Same(_left, UiFocus.Button);
    }

    [Theory]
    [InlineData(3f, "Right")]
    [InlineData(-3f, "Left")]
    public void The_first_tab_rings_the_button_wholly_in_view_nearest_the_middle(float rigX, string nearest)
    {
        // At x 3 the right button (x 4) is 1 away from the middle and the left one (x -4) is 7
        // away; at -3 it is the other way round.
        _v.Rig.Position = new Vector3(rigX, 0, 0);
        _v.Host.Step();

        Tap(Key.Tab);

        Assert.Equal(nearest, UiFocus.Button!.Name);
    }

    [Fact]
    public void A_tab_onto_a_button_half_out_of_view_glides_the_camera_to_bring_it_in_and_rings_it_once_there()
    {
        // The right button half over the right edge, the left one wholly in view.
        _v.Rig.Position = new Vector3(-12, 0, 0);
        _v.Host.Step();
        // Checks the setup first: the right button has to straddle the edge at 1280, or the glide
        // below would not be tested.
        Assert.True(_right.RectTransform.TryGetScreenRect(out var half) && half.X < 1280 && half.XMax > 1280, $"the right button is at {half}");
        Tap(Key.Tab);
        Assert.Same(_left, UiFocus.Button);

        Tap(Key.Tab);
        // The focus waits on the old button while the camera moves, and passes on only when the
        // new one is wholly in view.
        Assert.Same(_left, UiFocus.Button);
        Assert.True(_v.Controller._pIsAutoMoving);
        _v.Host.RunSeconds(0.6f);

        Assert.Same(_right, UiFocus.Button);
        Assert.True(_right.RectTransform.TryGetScreenRect(out var now) && now.X >= 0 && now.XMax <= 1280, $"the right button is at {now}");
        Assert.True(UiFocus.TryGetHighlightRect(out _));
        // The glide moves the rig across the ground only; its height stays as it was.
        Assert.Equal(0f, _v.Rig.Position.Y);
    }

    public static TheoryData<Key, float, Vector3> Directions => new()
    {
        { Key.RightArrow, 1f, Vector3.UnitX },
        { Key.LeftArrow, 1f, -Vector3.UnitX },
        { Key.UpArrow, 1f, Vector3.UnitZ },
        { Key.DownArrow, 1f, -Vector3.UnitZ },
        { Key.D, 1f, Vector3.UnitX },
        { Key.W, 1f, Vector3.UnitZ },
        { Key.None, 0.5f, Vector3.UnitX },
    };

    /// <summary>Key.None stands for a game pad's stick pushed halfway to the right.</summary>
    [Theory]
    [MemberData(nameof(Directions))]
    public void The_direction_keys_and_the_stick_slide_the_view_the_way_they_point(Key key, float push, Vector3 way)
    {
        if (key == Key.None)
        {
            _v.Fingers.SetAxis(Forecourt.Engine.Input.HorizontalAxis, push);
            _v.Host.RunFrames(30);
            // An axis keeps its value until it is set again, so it is centred before the last
            // frame.
            _v.Fingers.SetAxis(Forecourt.Engine.Input.HorizontalAxis, 0f);
            _v.Host.Step();
        }
        else Hold(key, 30);

        // 30 frames are 0.5 s, so a key held down covers half of CAMERA_KEY_PAN_SPEED, and the
        // stick pushed halfway covers a quarter of it.
        var expected = way * (InputController.CAMERA_KEY_PAN_SPEED * push * 0.5f);
        Assert.True(Vector3.Distance(expected, _v.Rig.Position) < 0.01f, $"rig at {_v.Rig.Position}, expected {expected}");
    }

    [Fact]
    public void A_long_pan_stops_at_the_bounds_of_the_station()
    {
        Hold(Key.RightArrow, 180);
        Hold(Key.UpArrow, 180);

        // An exact match, as the rig is held at the limit on each axis and does not just come near
        // it.
        Assert.Equal(new Vector3(_v.Controller._cameraMaxX, 0, _v.Controller._cameraMaxZ), _v.Rig.Position);
    }

    [Fact]
    public void An_open_panel_focuses_its_buy_button_and_takes_the_arrows_and_closing_it_gives_the_focus_back()
    {
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Same(_right, UiFocus.Button);
        var (root, buy, close) = Panel();

        // The panel remembers the focus it takes over, here the right upgrade button, to give it
        // back on closing.
        _keys.ShowPanel(root, buy);
        Assert.Same(buy, UiFocus.Button);
        Tap(Key.RightArrow);
        Tap(Key.Enter);
        // Close only notes its press, so the panel is still open and this Tab wraps from Close to
        // Buy within it.
        Tap(Key.Tab);

        Assert.Same(buy, UiFocus.Button);
        Assert.Equal(["Close"], _presses);
        // The right arrow moved the focus inside the panel, so it must not have panned the camera
        // too.
        Assert.Equal(Vector3.Zero, _v.Rig.Position);

        _keys.HidePanel();
        Assert.Same(_right, UiFocus.Button);
        Hold(Key.RightArrow, 30);
        Assert.NotEqual(Vector3.Zero, _v.Rig.Position);
        Assert.Same(_right, UiFocus.Button);
    }

    [Fact]
    public void A_panel_opened_by_a_tap_closes_leaving_no_focus_behind()
    {
        var (root, buy, _) = Panel();

        _keys.ShowPanel(root, buy);
        Assert.Same(buy, UiFocus.Button);
        _keys.HidePanel();

        // Nothing had the focus before the panel opened, so there is nothing to give back, and Buy
        // must not keep it.
        Assert.Null(UiFocus.Button);
        Assert.False(_keys._pIsShowingPanel);
    }

    [Theory]
    [InlineData("a developer menu holds the keys")]
    [InlineData("a slider holds the arrows")]
    public void Arrows_that_belong_to_something_else_neither_pan_nor_move_the_focus(string holder)
    {
        // Puts the focus on the left button first, so that a stray move to the right one would
        // show.
        Tap(Key.Tab);
        if (holder == "a slider holds the arrows")
        {
            var canvas = new SceneObject("Settings").AddComponent<Canvas>();
            var slider = Slider.Create(canvas.Transform, new Vector2(300, 40), Color.Black, Color.White, Color.White);
            _v.Host.Step();
            // A press in the middle of the view lands on the slider and selects it, which is what
            // gives it the arrows.
            _v.Down(StationView.Centre);
            _v.Up();
            Assert.Same(slider, EventSystem.SelectedSlider);
        }
        else UiFocus.Suspend(this);

        Hold(Key.RightArrow, 30);
        // Tab is tried only while the focus is suspended; a selected slider claims the arrows, not
        // Tab.
        if (holder != "a slider holds the arrows") Tap(Key.Tab);

        Assert.Equal(Vector3.Zero, _v.Rig.Position);
        Assert.Same(_left, UiFocus.Button);
    }
}
