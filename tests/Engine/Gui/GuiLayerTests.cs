/*
 * Drives drawers through whole frames with scripted pointer and wheel input, then checks which
 * control reacted and what was recorded. Add creates a scene object whose Drawer runs the given
 * lambda as its GUI code, and the lambdas report clicks and scroll offsets through captured
 * locals. Input set on the scripted source takes effect when the host steps, so each test changes
 * the input first and then steps.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.Gui;

using Gui = Forecourt.Engine.Gui;

/// <summary>Drawers on top of others, a pointer blocker behind a menu, outlines, and the mouse wheel in scroll views.</summary>
public sealed class GuiLayerTests : IDisposable
{
    sealed class Drawer : Component, IGuiDrawer
    {
        public Action? Draw;
        public bool OnTop;

        /// <summary>
        /// Add assigns Draw only after AddComponent has returned, so a drawer without one has to
        /// draw nothing.
        /// </summary>
        public void OnGUI() => Draw?.Invoke();

        bool IGuiDrawer.DrawsOnTop => OnTop;
    }

    readonly HeadlessHost _host = new(1f / 60f);
    readonly ScriptedInputSource _input = new();

    /// <summary>
    /// The name is written in full because a plain Input would bind to the sibling test namespace
    /// Forecourt.Engine.Tests.Input.
    /// </summary>
    public GuiLayerTests() => Forecourt.Engine.Input.Source = _input;

    public void Dispose() => _host.Dispose();

    Drawer Add(string name, bool onTop, Action draw)
    {
        var d = new SceneObject(name).AddComponent<Drawer>();
        d.OnTop = onTop;
        d.Draw = draw;
        return d;
    }

    void Click(Vector2 gui)
    {
        // Points are given in GUI space, but the input source takes screen points, so y is
        // flipped. Press and release fall in separate frames.
        var screen = Screen.FlipY(gui);
        _input.PointerDown(screen);
        _host.Step();
        _input.PointerUp(screen);
        _host.Step();
    }

    static readonly Rect Both = new(10, 10, 100, 40);

    [Fact]
    public void A_drawer_on_top_takes_the_press_first_yet_is_drawn_over_the_others_enabled_before_it()
    {
        var clicks = new List<string>();
        Add("Overlay", onTop: false, () => { if (Gui.Button(Both, "Overlay")) clicks.Add("Overlay"); });
        Add("Menu", onTop: true, () =>
        {
            Gui.Box(new Rect(0, 0, 400, 300), "Menu");
            if (Gui.Button(Both, "Menu button")) clicks.Add("Menu");
        });
        _host.Step();

        Click(new Vector2(20, 20));

        Assert.Equal(["Menu"], clicks);
        // The menu comes last in the recorded commands, so it paints over the overlay, although it
        // was first to be offered the press.
        Assert.Equal(["Overlay", "Menu", "Menu button"], Gui.Commands.Select(c => c.Text));
    }

    [Fact]
    public void A_blocker_stops_presses_the_controls_before_it_did_not_take_and_an_outline_covers_nothing()
    {
        var clicks = new List<string>();
        Add("Overlay", onTop: false, () => { if (Gui.Button(new Rect(200, 10, 100, 40), "Under")) clicks.Add("Under"); });
        Add("Menu", onTop: true, () =>
        {
            if (Gui.Button(Both, "Menu button")) clicks.Add("Menu");
            Gui.Frame(new Rect(500, 500, 50, 50));
            // The blocker comes after the menu button, which lies inside its area and must still
            // get its own press.
            Gui.BlockPointer(new Rect(0, 0, 400, 300));
        });
        _host.Step();

        // This point is inside the Under button but also inside the blocker, so the press must not
        // reach the lower drawer.
        Click(new Vector2(220, 20));
        Click(new Vector2(20, 20));

        Assert.Equal(["Menu"], clicks);
        Assert.True(Gui.IsPointerOver(Screen.FlipY(new Vector2(300, 200))));
        Assert.False(Gui.IsPointerOver(Screen.FlipY(new Vector2(520, 520))));
    }

    [Fact]
    public void The_wheel_scrolls_the_innermost_view_under_the_pointer_and_stops_at_the_end()
    {
        var outer = Vector2.Zero;
        var inner = Vector2.Zero;
        Add("Views", onTop: false, () =>
        {
            // The outer view can scroll 900 - 300 = 600 pixels and the inner one 200 - 100 = 100.
            outer = Gui.BeginScrollView(new Rect(0, 0, 300, 300), outer, new Rect(0, 0, 280, 900));
            inner = Gui.BeginScrollView(new Rect(0, 0, 200, 100), inner, new Rect(0, 0, 180, 200));
            Gui.EndScrollView();
            Gui.EndScrollView();
        });
        _input.PointerPosition = Screen.FlipY(new Vector2(50, 50));
        _host.RunFrames(2);

        _input.Wheel(-1);
        _host.Step();
        Assert.Equal(Gui.WheelScrollPixels, inner.Y);
        Assert.Equal(0f, outer.Y);

        _input.Wheel(-10);
        _host.Step();
        Assert.Equal(100f, inner.Y);

        // (250, 250) is outside the 200 by 100 inner view but still inside the outer one, which
        // now gets the wheel.
        _input.PointerPosition = Screen.FlipY(new Vector2(250, 250));
        _host.Step();
        _input.Wheel(-1);
        _host.Step();
        Assert.Equal(Gui.WheelScrollPixels, outer.Y);
        _input.Wheel(2);
        _host.Step();
        Assert.Equal(0f, outer.Y);
    }
}
