/*
 * Drives a screen-space button through the engine's input service, first with a scripted mouse and
 * then with a component that replaces the UI's touches. Both tests build the same button, run a
 * frame so that it is in place, and then step the host between press and release, since input is
 * taken up frame by frame. Clicks are gathered in a list by button name.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.UI;

/// <summary>The UI takes its pointer from the input service unless a test replaces it.</summary>
public class InputPointerTests
{
    /// <summary>A scripted mouse and a screen-space button "Ok" covering (100, 100)-(300, 180).</summary>
    static (ScriptedInputSource Source, List<string> Clicks) ButtonAt100x100()
    {
        var source = new ScriptedInputSource();
        Forecourt.Engine.Input.Source = source;
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas("Canvas");
        UiFixture.Button(UiFixture.Stretch(canvas.Transform, "Root").Transform, "Ok", new Rect(100, 100, 200, 80), clicks);
        return (source, clicks);
    }

    [Fact]
    public void A_mouse_click_from_the_input_source_clicks_a_button()
    {
        using var host = new HeadlessHost();
        var (source, clicks) = ButtonAt100x100();
        host.Step();

        source.PointerDown(new Vector2(150, 130));
        host.Step();
        source.PointerUp();
        host.Step();

        Assert.Equal(["Ok"], clicks);
    }

    /// <summary>One touch that begins on the first query and ends on the second, as a simulated press does.</summary>
    sealed class OneTap : UiInputSource
    {
        public Vector2 At;
        /// <summary>
        /// Two means that no touch is left, so queries go to the base class until Arm sets the
        /// count back to zero.
        /// </summary>
        int _queries = 2;

        public void Arm() => _queries = 0;

        public override int TouchCount => _queries < 2 ? 1 : base.TouchCount;

        /// <summary>
        /// Reading TouchCount leaves the count alone; GetTouch moves it on. Count 0 gives Began, 1
        /// gives Ended, and from 2 the base class answers.
        /// </summary>
        public override Touch GetTouch(int index) =>
            _queries < 2 ? new Touch(1, At, Vector2.Zero, _queries++ == 0 ? TouchPhase.Began : TouchPhase.Ended) : base.GetTouch(index);
    }

    [Fact]
    public void Touches_put_in_place_of_the_engine_ones_press_and_click_a_button_and_hand_back_after()
    {
        using var host = new HeadlessHost();
        var (source, clicks) = ButtonAt100x100();
        var module = new SceneObject("EventSystem").AddComponent<UiInputModule>();
        var tap = module.SceneObject.AddComponent<OneTap>();
        tap.At = new Vector2(200, 140);
        module.InputOverride = tap;
        host.Step();

        tap.Arm();
        host.RunFrames(2);
        Assert.Equal(["Ok"], clicks);

        // The tap is used up by now, so the same override must let the scripted mouse through.
        source.PointerDown(new Vector2(150, 130));
        host.Step();
        source.PointerUp();
        host.Step();
        Assert.Equal(["Ok", "Ok"], clicks);
    }
}
