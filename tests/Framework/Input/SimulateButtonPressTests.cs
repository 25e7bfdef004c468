/*
 * Checks presses made by code in two ways. An attempt feeds a made-up touch through
 * OverridableInput, so the event system decides over the next two frames what it hits; a success
 * clicks the button directly. The constructor lays out one free button and one hidden under a
 * sheet, which tells the two ways apart. Tests that need the event system create it themselves, so
 * one can show what happens without it.
 */
using System.Numerics;
using Forecourt.Engine;
using Forecourt.Framework.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Input;

using Input = Forecourt.Engine.Input;

public sealed class SimulateButtonPressTests : IDisposable
{
    readonly FrameworkFixture _f = new();
    readonly ScriptedInputSource _src = new();
    readonly List<string> _clicks = new();
    readonly Button _buy, _cover;

    public SimulateButtonPressTests()
    {
        Input.Source = _src;
        Screen.SetSize(800, 600);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _buy = Place(canvas.Transform, "Buy", new Rect(100, 100, 200, 80));
        _cover = Place(canvas.Transform, "Cover", new Rect(500, 100, 200, 80));
        // A later sibling lies on top: a sheet over the cover takes its touches.
        var sheet = new SceneObject("Sheet", canvas.Transform).AddComponent<RectTransform>();
        sheet.AnchorMin = sheet.AnchorMax = sheet.Pivot = Vector2.Zero;
        // The sheet spans x 450 to 750 and y 50 to 250, which covers all of Cover (500 to 700, 100
        // to 180) and leaves Buy free.
        sheet.AnchoredPosition = new Vector2(450, 50);
        sheet.SizeDelta = new Vector2(300, 200);
        sheet.SceneObject.AddComponent<Image>();
    }

    Button Place(Transform parent, string name, Rect rect)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = rect.Position;
        rt.SizeDelta = rect.Size;
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => _clicks.Add(name));
        return button;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Adding the module is enough: the OverridableInput is found on the same object without being
    /// added here.
    /// </summary>
    static OverridableInput EventSystemObject() => new SceneObject("EventSystem").AddComponent<OverridableInputModule>().GetComponent<OverridableInput>()!;

    [Fact]
    public void A_simulated_press_clicks_the_button_through_the_event_system_over_two_frames()
    {
        EventSystemObject();
        _f.Host.Step();

        SimulateButtonPress.SimulateButtonPressAttempt(_buy);
        // The first frame reads the touch as begun, which presses the button; the second reads it
        // as ended, and the click comes with the release.
        _f.Host.Step();
        Assert.True(_buy.IsPressed);
        Assert.Empty(_clicks);
        _f.Host.Step();

        Assert.Equal(["Buy"], _clicks);
        Assert.False(_buy.IsPressed);
    }

    [Fact]
    public void A_simulated_press_reports_one_touch_for_exactly_two_reads_then_the_real_touches()
    {
        var input = EventSystemObject();
        _src.SetTouch(7, new Vector2(10, 20));
        // Brings in the real touch before the press is simulated, so the reads below could return
        // either one.
        _f.Host.Step();

        SimulateButtonPress.SimulateButtonPressAttempt(_buy);
        // One read is a TouchCount followed by a GetTouch. No frame passes between the three, so
        // the simulated touch runs out by reads and not by time.
        var reads = Enumerable.Range(0, 3).Select(_ =>
        {
            int count = input.TouchCount;
            var touch = input.GetTouch(0);
            return (count, touch.FingerId, touch.Phase, touch.Position);
        }).ToArray();

        // The simulated touch has finger 1 and sits at the centre of Buy, 100 + 200 / 2 and 100 +
        // 80 / 2. The count stays 1 because it replaces the real touch of finger 7 and does not
        // join it.
        Assert.Equal([(1, 1, TouchPhase.Began, new Vector2(200, 140)), (1, 1, TouchPhase.Ended, new Vector2(200, 140)),
            (1, 7, TouchPhase.Began, new Vector2(10, 20))], reads);
    }

    [Fact]
    public void A_simulated_press_lands_on_whatever_lies_over_the_button_but_a_direct_one_always_clicks()
    {
        EventSystemObject();
        _f.Host.Step();

        SimulateButtonPress.SimulateButtonPressAttempt(_cover);
        _f.Host.RunFrames(2);
        // The touch at Cover's centre hits the sheet, which lies on top.
        Assert.Empty(_clicks);

        // Needs no frame: the click has happened by the time the call returns.
        SimulateButtonPress.SimulateButtonPressSuccess(_cover);
        Assert.Equal(["Cover"], _clicks);
    }

    [Fact]
    public void Without_an_overridable_input_a_simulated_press_is_an_error()
    {
        SimulateButtonPress.SimulateButtonPressAttempt(_buy);
        _f.Host.RunFrames(2);

        // The failed attempt is logged once and leaves nothing behind that a later frame would
        // turn into a click.
        Assert.Equal(["[SimulateButtonPress] Cannot simulate button press without OverridableInput"], _f.Log.Errors);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void The_first_overridable_input_is_the_instance_until_it_is_destroyed()
    {
        var first = EventSystemObject();
        var second = EventSystemObject();
        Assert.Same(first, OverridableInput._pInstance);

        EngineObject.Destroy(first.SceneObject);
        // Destroy takes effect by the end of this step. The second input is still there but is not
        // promoted to be the instance.
        _f.Host.Step();
        Assert.Null(OverridableInput._pInstance);
        Assert.NotNull(second);
    }
}
