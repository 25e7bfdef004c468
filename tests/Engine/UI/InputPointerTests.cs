using System.Numerics;

namespace Forecourt.Engine.Tests.UI;

/// <summary>The UI takes its pointer from the input service unless a test replaces it.</summary>
public class InputPointerTests
{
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
}
