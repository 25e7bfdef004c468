/*
 * Exercises the immediate-mode GUI: button clicks, recorded commands, groups, scroll views,
 * failing drawers and text measurement. GuiFixture owns a headless host and feeds it a scripted
 * pointer, and Overlay runs a test's lambda as GUI code in each pass. A test adds its overlays,
 * steps the host once or twice so that they are running, and then plays the pointer frame by
 * frame. Results come back through captured locals and through Gui.Commands, which holds the
 * latest pass.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.Gui;

using Gui = Forecourt.Engine.Gui;

public class GuiTests
{
    sealed class Overlay : Component, IGuiDrawer
    {
        public Action? Draw;

        public void OnGUI() => Draw?.Invoke();
    }

    /// <summary>A host whose pointer is scripted in GUI space (origin top-left, y down).</summary>
    sealed class GuiFixture : IDisposable
    {
        UiPointerState _pointer;

        public GuiFixture()
        {
            Host = new HeadlessHost(1f / 60f);
            // The lambda reads the field at each call, so whatever Frame stores last is what the
            // next step sees.
            UiPointer.Source = () => _pointer;
        }

        public HeadlessHost Host { get; }

        public Overlay Overlay(Action draw)
        {
            var overlay = new SceneObject("Overlay").AddComponent<Overlay>();
            overlay.Draw = draw;
            return overlay;
        }

        public void Frame(Vector2 guiPoint, bool pressed, bool held, bool released)
        {
            // The state must be stored before the step, which is when the GUI reads it. GUI y runs
            // down from the top, so it is subtracted from the screen height.
            _pointer = new UiPointerState(new Vector2(guiPoint.X, Screen.Height - guiPoint.Y), pressed, held, released);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    static readonly Rect ButtonRect = new(10, 10, 100, 30);

    [Theory]
    [InlineData(20f, 20f, false, true, true)]   // press, then release over it
    [InlineData(20f, 20f, true, true, true)]    // press and release in one frame
    [InlineData(200f, 20f, false, true, false)] // pressed outside, released over it
    [InlineData(20f, 20f, false, false, false)] // GUI disabled
    public void A_button_answers_in_the_pass_of_the_release(float pressX, float pressY, bool sameFrame, bool enabled, bool expected)
    {
        using var gui = new GuiFixture();
        var results = new List<bool>();
        gui.Overlay(() =>
        {
            Gui.Enabled = enabled;
            results.Add(Gui.Button(ButtonRect, "Go"));
        });
        gui.Host.Step(); // the overlay starts

        // (50, 25) lies inside ButtonRect, which spans x 10 to 110 and y 10 to 40, so only the
        // place of the press and the enabled flag decide the outcome.
        var releaseAt = new Vector2(50, 25);
        if (sameFrame)
        {
            gui.Frame(releaseAt, pressed: true, held: false, released: true);
        }
        else
        {
            gui.Frame(new Vector2(pressX, pressY), pressed: true, held: true, released: false);
            gui.Frame(releaseAt, pressed: false, held: false, released: true);
        }
        gui.Frame(releaseAt, pressed: false, held: false, released: false);

        // The last entry belongs to the idle frame and the one before it to the release. Counting
        // from the end keeps this true however many passes ran earlier, and those must all be
        // false.
        Assert.Equal(expected, results[^2]);
        Assert.DoesNotContain(true, results.Take(results.Count - 2));
        Assert.False(results[^1]);
    }

    [Fact]
    public void A_press_leaving_the_button_before_the_release_clicks_nothing_and_the_first_of_two_overlapping_buttons_takes_it()
    {
        using var gui = new GuiFixture();
        var clicks = new List<string>();
        gui.Overlay(() =>
        {
            if (Gui.Button(ButtonRect, "First")) clicks.Add("First");
            if (Gui.Button(ButtonRect, "Second")) clicks.Add("Second");
        });
        gui.Host.Step();

        // The first press is released far outside, so it clicks nothing. The second pair is a full
        // click on the spot both buttons share, and only the one called first may report it.
        gui.Frame(new Vector2(20, 20), true, true, false);
        gui.Frame(new Vector2(300, 300), false, false, true);
        gui.Frame(new Vector2(20, 20), true, true, false);
        gui.Frame(new Vector2(20, 20), false, false, true);

        Assert.Equal(["First"], clicks);
    }

    [Fact]
    public void Commands_are_recorded_in_call_order_with_the_gui_colour_and_state()
    {
        using var gui = new GuiFixture();
        gui.Overlay(() =>
        {
            Gui.Box(new Rect(0, 0, 300, 200), "Panel");
            Gui.Label(new Rect(5, 5, 100, 20), "Title");
            // These two settings follow the box and the label, so only the button may carry them.
            // State left over from an earlier pass would show up in the box, which is checked for
            // it below.
            Gui.Enabled = false;
            Gui.Color = Gui.Color.WithAlpha(0.5f);
            Gui.Button(new Rect(5, 30, 100, 20), "Empty");
        });
        gui.Host.RunFrames(2);

        var commands = Gui.Commands;
        Assert.Equal([GuiCommandKind.Box, GuiCommandKind.Label, GuiCommandKind.Button], commands.Select(c => c.Kind));
        Assert.Equal(["Panel", "Title", "Empty"], commands.Select(c => c.Text));
        Assert.Equal(new Rect(5, 30, 100, 20), commands[2].Rect);
        Assert.False(commands[2].Enabled);
        // The GUI colour's alpha multiplies the skin's. Being disabled is recorded as a flag and
        // does not lower the alpha any further.
        Assert.Equal(Gui.Skin.Button.Background.A * 0.5f, commands[2].Background.A, 4);
        Assert.Equal(0.5f, commands[2].TextColor.A, 4);
        Assert.True(commands[0].Enabled);
        Assert.Equal(Gui.Skin.Box.Background, commands[0].Background);
        // The content rect is the button's rect less 4 on each side: 5 + 4, 30 + 4, 100 - 8 and 20
        // - 8.
        Assert.Equal(new Rect(9, 34, 92, 12), commands[2].ContentRect);
    }

    [Fact]
    public void A_scroll_view_offsets_and_clips_its_content_and_a_drag_scrolls_it_instead_of_pressing_a_button_inside()
    {
        using var gui = new GuiFixture();
        var scroll = Vector2.Zero;
        int clicks = 0;
        gui.Overlay(() =>
        {
            Gui.BeginGroup(new Rect(100, 100, 400, 400));
            scroll = Gui.BeginScrollView(new Rect(0, 0, 200, 200), scroll, new Rect(0, 0, 188, 1000));
            if (Gui.Button(new Rect(0, 50, 188, 30), "Row")) clicks++;
            Gui.EndScrollView();
            Gui.EndGroup();
        });
        gui.Host.RunFrames(2);

        var kinds = Gui.Commands.Select(c => c.Kind).ToList();
        // The first clip is the group's and the second the scroll view's. The scrollbar is
        // recorded between them, outside the clip that holds the content.
        Assert.Equal([GuiCommandKind.PushClip, GuiCommandKind.ScrollbarTrack, GuiCommandKind.ScrollbarThumb, GuiCommandKind.PushClip,
            GuiCommandKind.Button, GuiCommandKind.PopClip, GuiCommandKind.PopClip], kinds);
        // The clip is 188 wide, not 200, which leaves 12 for the scrollbar. The row's local y of
        // 50 becomes 150 through the group's offset.
        Assert.Equal(new Rect(100, 100, 188, 200), Gui.Commands[3].Rect);
        Assert.Equal(new Rect(100, 150, 188, 30), Gui.Commands[4].Rect);

        gui.Frame(new Vector2(150, 160), true, true, false); // on the row
        gui.Frame(new Vector2(150, 140), false, true, false);
        gui.Frame(new Vector2(150, 60), false, true, false); // dragged up by 100
        gui.Frame(new Vector2(150, 60), false, false, true);
        // The whole way from y 160 to 60 counts as scroll. The release at y 60 lies on the row's
        // shifted rect, 50 to 80, yet it must not click because the press became a drag.
        Assert.Equal(new Vector2(0, 100), scroll);
        Assert.Equal(0, clicks);
        // The row now lies wholly above the clip, which starts at y 100, but it is still recorded,
        // so index 4 still finds it.
        Assert.Equal(new Rect(100, 50, 188, 30), Gui.Commands[4].Rect);

        gui.Frame(new Vector2(150, 250), true, true, false);
        gui.Frame(new Vector2(150, -5000), false, true, false); // far past the end
        // The drag asks for 100 + 5250, which is cut to the end of the content, 1000 - 200 = 800.
        Assert.Equal(new Vector2(0, 800), scroll);
    }

    [Fact]
    public void A_failing_drawer_is_logged_its_open_views_closed_and_the_others_still_draw()
    {
        using var gui = new GuiFixture();
        using var log = new LogCapture();
        // With rethrowing off, the exception is logged and the frame goes on, which is what this
        // test needs to see the later drawers.
        HookFailures.Rethrow = false; // as in the game
        gui.Overlay(() =>
        {
            Gui.BeginGroup(new Rect(0, 0, 10, 10));
            throw new InvalidOperationException("boom");
        });
        var disabled = gui.Overlay(() => Gui.Label(new Rect(0, 0, 10, 10), "Off"));
        disabled.Enabled = false;
        gui.Overlay(() => Gui.Label(new Rect(0, 0, 10, 10), "Next"));
        gui.Host.RunFrames(2);

        // The throwing drawer never calls EndGroup, so the PopClip was added for it. Without that,
        // its clip would still apply to the next label. The disabled overlay adds no command.
        Assert.Equal([GuiCommandKind.PushClip, GuiCommandKind.PopClip, GuiCommandKind.Label], Gui.Commands.Select(c => c.Kind));
        Assert.Equal("Next", Gui.Commands[2].Text);
        // The exception is logged in both frames, but there is only one warning for the two.
        Assert.Equal(2, log.Errors.Count(m => m.Contains("boom")));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Controls_outside_a_pass_and_unmatched_ends_are_errors()
    {
        using var gui = new GuiFixture();
        Assert.Throws<InvalidOperationException>(() => Gui.Label(new Rect(0, 0, 1, 1), "x"));
        Exception? caught = null;
        // The exception is caught inside the drawer, so it reaches the assertion and not the
        // handling of failed drawers.
        gui.Overlay(() => caught = Record.Exception(Gui.EndScrollView));
        gui.Host.RunFrames(2);
        Assert.IsType<InvalidOperationException>(caught);
    }

    [Fact]
    public void A_style_measures_its_text_with_padding()
    {
        using var gui = new GuiFixture();
        var style = new GuiStyle { FontSize = 10, Padding = new GuiPadding(1, 2, 3, 4), WordWrap = true };

        Assert.Equal(new Vector2(5.5f * 4 + 3, 12 * 2 + 7), style.CalcSize("abcd\nab"));
        // Less padding, the width holds 4 characters. "aa bb" needs 5, so each word gets its own
        // line: 3 * 12 + 7 = 43.
        Assert.Equal(12 * 3 + 7, style.CalcHeight("aa bb cc", 5.5f * 4 + 3), 3);
    }
}
