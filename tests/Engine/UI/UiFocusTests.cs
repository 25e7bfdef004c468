using System.Numerics;

namespace Forecourt.Engine.Tests.UI;

using Input = Forecourt.Engine.Input;

public sealed class UiFocusTests : IDisposable
{
    readonly UiFixture _ui = new();
    readonly ScriptedInputSource _keys = new();
    readonly List<string> _clicks = new();
    readonly Button _buy;

    public UiFocusTests()
    {
        Input.Source = _keys;
        _buy = UiFixture.Button(UiFixture.Canvas("Panel").Transform, "Buy", new Rect(500, 300, 200, 100), _clicks);
    }

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.GamepadSouth)]
    public void A_submit_press_clicks_the_focused_button_once_per_press(Key key)
    {
        UiFocus.Button = _buy;

        _keys.SetKey(key, true);
        _ui.Host.RunFrames(3);
        _keys.SetKey(key, false);
        _ui.Host.Step();
        _keys.TapKey(key);
        _ui.Host.Step();

        Assert.Equal(["Buy", "Buy"], _clicks);
    }

    public static TheoryData<string> Unpressable => ["no focus", "not interactable", "locked by its group", "hidden", "destroyed"];

    [Theory]
    [MemberData(nameof(Unpressable))]
    public void A_submit_press_clicks_nothing_that_could_not_be_tapped(string what)
    {
        UiFocus.Button = what == "no focus" ? null : _buy;
        switch (what)
        {
            case "not interactable": _buy.Interactable = false; break;
            case "locked by its group": _buy.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "hidden": _buy.SceneObject.SetActive(false); break;
            case "destroyed": EngineObject.Destroy(_buy.SceneObject); break;
        }

        _keys.TapKey(Key.Enter);
        _ui.Host.Step();

        Assert.Empty(_clicks);
        Assert.Equal(what is "no focus" or "destroyed", UiFocus.Button is null);
    }

    [Fact]
    public void The_highlight_rings_the_focused_button_on_screen_and_goes_with_it()
    {
        Assert.False(UiFocus.TryGetHighlightRect(out _));
        UiFocus.Button = _buy;
        UiFocus.HighlightMargin = 6;
        UiFocus.HighlightThickness = 4;

        Assert.True(UiFocus.TryGetHighlightRect(out var ring));
        Assert.Equal(new Rect(490, 290, 220, 120), ring);

        _buy.SceneObject.SetActive(false);
        Assert.False(UiFocus.TryGetHighlightRect(out _));
    }

    [Fact]
    public void A_button_floating_in_the_world_is_ringed_where_the_camera_sees_it()
    {
        var canvas = UiFixture.Canvas("Floating");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = new TestCamera { Position = new Vector3(0, 0, -10) };
        canvas.RectTransform.SizeDelta = new Vector2(2, 1);
        canvas.Transform.Position = Vector3.Zero;
        canvas.Transform.LocalScale = Vector3.One;
        var button = canvas.SceneObject.AddComponent<Button>();
        UiFocus.Button = button;

        Assert.True(UiFocus.TryGetHighlightRect(out var ring));

        // 2 x 1 units at 10 units away, 500 pixels per unit of focal length: 100 x 50 pixels, centred.
        Assert.Equal(new Vector2(640, 360), ring.Center);
        Assert.Equal(100 + 20, ring.Width, 3);
        Assert.Equal(50 + 20, ring.Height, 3);
    }

    [Fact]
    public void The_focus_and_the_look_of_its_highlight_start_afresh_with_the_engine()
    {
        UiFocus.Button = _buy;
        UiFocus.HighlightColor = Color.White;

        using var again = new HeadlessHost();

        Assert.Null(UiFocus.Button);
        Assert.Equal(UiFocus.DefaultHighlightColor, UiFocus.HighlightColor);
    }
}
