using System.Numerics;

namespace Forecourt.Engine.Tests.UI;

/// <summary>The UI takes its pointer from the input service unless a test or module replaces it.</summary>
public class InputPointerTests
{
    sealed class OneTouch : UiInputSource
    {
        public Touch Touch;
        public override int TouchCount => 1;
        public override Touch GetTouch(int index) => Touch;
    }

    [Fact]
    public void A_mouse_click_from_the_input_source_clicks_a_button()
    {
        using var host = new HeadlessHost();
        var source = new ScriptedInputSource();
        Forecourt.Engine.Input.Source = source;
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas("Canvas");
        UiFixture.Button(UiFixture.Stretch(canvas.Transform, "Root").Transform, "Ok", new Rect(100, 100, 200, 80), clicks);
        host.Step();

        source.PointerDown(new Vector2(150, 130));
        host.Step();
        source.PointerUp();
        host.Step();

        Assert.Equal(["Ok"], clicks);
    }

    [Fact]
    public void A_touch_override_decides_where_the_ui_pointer_is()
    {
        using var host = new HeadlessHost();
        Forecourt.Engine.Input.Source = new ScriptedInputSource { PointerPosition = new Vector2(5, 5) };
        var module = new SceneObject("EventSystem").AddComponent<UiInputModule>();
        var fake = new SceneObject("Fake").AddComponent<OneTouch>();
        fake.Touch = new Touch(7, new Vector2(400, 300), Vector2.Zero, TouchPhase.Began);
        module.InputOverride = fake;
        host.Step();

        Assert.Equal(new Vector2(400, 300), UiPointer.Current.Position);
        Assert.True(UiPointer.Current.Pressed);
    }
}
