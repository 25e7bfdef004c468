/*
 * Covers the UI's event type: how listeners behave when an object is copied, when one of them
 * throws, and when one is removed during a call. Persistent listeners are tied to a component's
 * method, so a copy can be pointed at its own component, while plain listeners stay with the
 * object they were added to.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.UI;

public class UiEventTests
{
    sealed class Counter : Component
    {
        public int Presses;

        public void BtnOnPressed() => Presses++;
    }

    [Fact]
    public void A_persistent_listener_of_a_template_calls_the_copy_of_its_component_in_each_copy()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        var template = UiFixture.Place(canvas.Transform, "Popup", new Rect(0, 0, 100, 100)).SceneObject;
        var counter = template.AddComponent<Counter>();
        var button = template.AddComponent<Button>();
        button.OnClick.AddPersistentListener(counter.BtnOnPressed);
        button.OnClick.AddListener(() => counter.Presses += 100); // belongs to the template only

        var copy = EngineObject.Instantiate(template, canvas.Transform);
        copy.GetComponent<Button>()!.OnClick.Invoke();

        // The template's counter would read 1 if the copy still called it, and 100 or more if the
        // plain listener had been copied.
        Assert.Equal(0, counter.Presses);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Presses);
        Assert.Equal(1, copy.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run_and_removal_takes_effect()
    {
        using var ui = new UiFixture();
        using var log = new LogCapture();
        HookFailures.Rethrow = false; // as in the game
        var e = new UiEvent();
        var calls = new List<string>();
        // Kept in a variable because removal has to be given the delegate that was added; a second
        // lambda with the same body would not be equal to it.
        Action second = () => calls.Add("second");
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => { calls.Add("first"); e.RemoveListener(second); });
        e.AddListener(second);

        e.Invoke(); // the removal made while running applies from the next call
        e.Invoke();

        Assert.Equal(["first", "second", "first"], calls);
        Assert.Equal(2, log.Errors.Count(m => m.Contains("boom")));
    }

    [Fact]
    public void A_persistent_listener_must_be_a_component_method()
    {
        int n = 0;
        // The lambda captures a local, so its target is a closure and not a component that could
        // be found again in a copy.
        Assert.Throws<ArgumentException>(() => new UiEvent().AddPersistentListener(() => n++));
    }
}
