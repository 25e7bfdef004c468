/*
 * Checks who holds the focus as screens come, go and change their layout. Each test starts from a
 * panel of three elements and drives DpadUI through the same calls a host would make:
 * OnShowScreen, then OnShowScreenComplete, and on the way out OnExitScreen, then
 * OnExitScreenComplete. Results are read from the focus element, from the change event collected
 * in _changes and from the journal the fakes write to.
 */
using System.Numerics;
using Forecourt.Engine;
using Forecourt.Framework.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Input;

public sealed class DpadFocusTests : IDisposable
{
    readonly FrameworkFixture _f = new();
    readonly DpadUI _dpad = new("Panel");
    readonly FakeScreen _panel;
    readonly FakeElement _buy, _close, _info;
    readonly List<string> _changes = new();

    public DpadFocusTests()
    {
        Screen.SetSize(1000, 800);
        _panel = new FakeScreen("panel", _f.Journal) { Depth = 1 };
        // Info is added first while buy is the initial focus, so a test can tell the screen's
        // chosen element from a fallback to the first one.
        _info = _panel.Add("info", new Rect(100, 500, 300, 60));
        _buy = _panel.Add("buy", new Rect(100, 100, 200, 80));
        _close = _panel.Add("close", new Rect(400, 100, 80, 80));
        _panel.InitialFocus = _buy;
        _dpad._pOnFocusElementChanged += (o, n) => _changes.Add($"{o?.ToString() ?? "none"} -> {n?.ToString() ?? "none"}");
    }

    public void Dispose() => _f.Dispose();

    void Show(FakeScreen screen)
    {
        _dpad.OnShowScreen(screen);
        _dpad.OnShowScreenComplete(screen);
    }

    [Fact]
    public void A_shown_screen_focuses_its_initial_element_and_directions_move_between_its_elements()
    {
        Show(_panel);
        Assert.Same(_buy, _dpad._pFocusElement);

        _dpad.ChangeFocus(Vector2.UnitX);
        Assert.Same(_close, _dpad._pFocusElement);
        _dpad.ChangeFocus(Vector2.UnitX);
        Assert.Same(_close, _dpad._pFocusElement);
        // Info spans x 100 to 400 and close starts at x 400, so there is no sideways gap and info
        // lies straight up, 500 - 180 = 320 away.
        _dpad.ChangeFocus(Vector2.UnitY);
        Assert.Same(_info, _dpad._pFocusElement);

        Assert.Equal(["none -> buy", "buy -> close", "close -> info"], _changes);
        // An element hears of a change before its screen does, and the old focus is lost before
        // the new one is gained.
        Assert.Equal(["buy gained", "panel gained buy", "buy lost", "panel lost buy", "close gained", "panel gained close",
            "close lost", "panel lost close", "info gained", "panel gained info"], _f.Journal.Lines);
    }

    [Fact]
    public void Without_a_focus_a_direction_only_warns()
    {
        _dpad.ChangeFocus(Vector2.UnitX);

        Assert.Equal(["[DpadUI:Panel] Cannot change focus because no current focus"], _f.Log.Warnings);
        Assert.Null(_dpad._pFocusElement);
    }

    [Fact]
    public void Setting_the_focus_to_itself_tells_nobody()
    {
        Show(_panel);
        _f.Journal.Lines.Clear();

        _dpad._pFocusElement = _buy;

        Assert.Empty(_f.Journal.Lines);
        // The single entry is the change from none to buy made by Show.
        Assert.Single(_changes);
    }

    [Fact]
    public void A_blocking_screen_takes_the_focus_and_gives_it_back_when_it_goes()
    {
        Show(_panel);
        var dialog = new FakeScreen("dialog", _f.Journal) { Depth = 2, Blocking = true };
        var ok = dialog.Add("ok", new Rect(450, 350, 100, 50));

        // The focus is empty between the two calls: the panel is already blocked and the dialog
        // has not finished showing.
        _dpad.OnShowScreen(dialog);
        Assert.Null(_dpad._pFocusElement);
        _dpad.OnShowScreenComplete(dialog);
        Assert.Same(ok, _dpad._pFocusElement);
        // Buy lies 150 left and 170 below ok, about 49 degrees off "left", which is near enough to
        // be chosen. The focus stays because the dialog blocks the panel.
        _dpad.ChangeFocus(-Vector2.UnitX);
        Assert.Same(ok, _dpad._pFocusElement);

        _dpad.OnExitScreen(dialog);
        Assert.Null(_dpad._pFocusElement);
        _dpad.OnExitScreenComplete(dialog);
        // The focus returns to the panel but lands on info, the element added first, and not on
        // buy, which held it before.
        Assert.Same(_info, _dpad._pFocusElement);
        Assert.Equal(1, _dpad._pActiveScreenCount);
    }

    [Fact]
    public void A_focused_element_that_is_hidden_passes_the_focus_on_at_the_next_layout_change()
    {
        Show(_panel);
        // Hiding the element raises no call by itself; the focus moves when the layout change is
        // reported.
        _buy.Visible = false;

        _dpad.OnScreenLayoutChanged(_panel, false, null);

        Assert.Same(_info, _dpad._pFocusElement);
    }

    [Fact]
    public void A_layout_change_measures_the_elements_again()
    {
        Show(_panel);
        _close.NextRect = new Rect(100, 300, 80, 80);
        // Close has moved to y 300 but has not been measured again, so the dpad still goes by its
        // old place and picks info. After the layout change close is 300 - 180 = 120 above buy,
        // against 320 for info, and wins.
        _dpad.ChangeFocus(Vector2.UnitY);
        Assert.Same(_info, _dpad._pFocusElement);
        _dpad._pFocusElement = _buy;

        _dpad.OnScreenLayoutChanged(_panel, false, null);
        _dpad.ChangeFocus(Vector2.UnitY);

        Assert.Same(_close, _dpad._pFocusElement);
    }

    [Fact]
    public void New_content_is_taken_in_whether_the_new_elements_are_named_or_not()
    {
        Show(_panel);
        var extra = _panel.Add("extra", new Rect(600, 100, 80, 80));
        // Names the new element; the later call passes null instead, and the dpad then has to find
        // out for itself what the screen holds.
        _dpad.OnScreenLayoutChanged(_panel, true, [extra]);
        Assert.Contains(extra, _dpad._pActiveElements);

        _panel.Elements.Remove(_close);
        _dpad._pFocusElement = _close;
        _dpad.OnScreenLayoutChanged(_panel, true, null);

        Assert.DoesNotContain(_close, _dpad._pActiveElements);
        // Three elements remain: info, buy and extra.
        Assert.Equal(4, _dpad._pActiveElements.Count + 1);
        Assert.Same(_info, _dpad._pFocusElement);
    }

    [Fact]
    public void Showing_a_missing_screen_is_an_error()
    {
        _dpad.OnShowScreen(null);

        Assert.Equal(["[DpadUI:Panel] Expected screen to have IScreen"], _f.Log.Errors);
        Assert.Equal(0, _dpad._pActiveScreenCount);
    }
}
