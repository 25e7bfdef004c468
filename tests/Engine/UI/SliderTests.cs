/*
 * Tests a slider with pointer and keyboard together: the fixture supplies the pointer, a scripted
 * input source the keys. The test framework builds a new instance for each test case, so the
 * constructor gives every case a fresh slider at 0, and Dispose takes the fixture down. Reported
 * changes are collected in a list. With the left edge at 100 and a width of 400, the expected
 * value is (x - 100) / 400.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.UI;

public sealed class SliderTests : IDisposable
{
    readonly UiFixture _ui = new();
    readonly ScriptedInputSource _keys = new();
    readonly List<float> _changes = new();
    readonly Slider _slider;

    // A 400 x 40 slider whose left edge is at x = 100, centred at y = 220.
    public SliderTests()
    {
        Forecourt.Engine.Input.Source = _keys;
        var canvas = UiFixture.Canvas("Canvas");
        _slider = Slider.Create(canvas.Transform, new Vector2(400, 40), new Color(0.3f, 0.3f, 0.3f), new Color(0.2f, 0.7f, 0.3f), Color.White);
        var rect = _slider.RectTransform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(100, 200);
        _slider.ValueChanged += _changes.Add;
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    static Vector2 At(float x) => new(x, 220);

    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(200f, 0.25f)]
    [InlineData(499f, 1f)]
    public void A_click_sets_the_value_under_the_pointer(float x, float value)
    {
        // Starts away from the expected values, so that the click at the left end has something to
        // change.
        _slider.SetValueWithoutNotify(0.5f);
        _ui.Tap(At(x));
        Assert.Equal(value, _slider.Value, 0.01f);
    }

    [Fact]
    public void A_drag_follows_the_pointer_beyond_the_ends_and_stays_within_the_range()
    {
        _ui.Press(At(300));
        // The press has already set 0.5. This move gives 300 / 400 = 0.75, and the one to 900
        // would give 2 and is held at 1. The move to 150 comes after the release and must not
        // count, so three changes are reported.
        _ui.Move(At(400));
        Assert.Equal(0.75f, _slider.Value, 0.01f);
        _ui.Move(At(900));
        _ui.Release(At(900));
        _ui.Move(At(150));

        Assert.Equal(1f, _slider.Value);
        Assert.Equal([0.5f, 0.75f, 1f], _changes.Select(v => MathF.Round(v, 2)));
        Assert.Null(EventSystem.DraggedSlider);
    }

    [Fact]
    public void The_fill_and_the_handle_follow_the_value()
    {
        _slider.Value = 0.25f;
        _ui.Host.Step();

        // The fill runs from the left edge to the value, 100..200, and the handle is centred on
        // its end.
        var fill = UiFixture.ScreenRect(_slider.FillRect!);
        Assert.Equal(100f, fill.X, 0.5f);
        Assert.Equal(100f, fill.Width, 0.5f);
        var handle = UiFixture.ScreenRect(_slider.HandleRect!);
        Assert.Equal(200f, handle.Center.X, 0.5f);
    }

    [Fact]
    public void The_arrow_keys_step_the_slider_pressed_last_until_a_press_lands_elsewhere()
    {
        _ui.Tap(At(300));
        // An arrow key moves the value by a tenth of the range: 0.5 to 0.6, then left and down
        // bring it to 0.4. A frame follows every key so that it is taken up.
        _keys.TapKey(Key.RightArrow);
        _ui.Host.Step();
        Assert.Equal(0.6f, _slider.Value, 0.001f);
        _keys.TapKey(Key.LeftArrow);
        _ui.Host.Step();
        _keys.TapKey(Key.DownArrow);
        _ui.Host.Step();
        Assert.Equal(0.4f, _slider.Value, 0.001f);

        // This point is clear of the slider, so the press takes the keys away from it.
        _ui.Tap(new Vector2(900, 600));
        _keys.TapKey(Key.RightArrow);
        _ui.Host.Step();
        Assert.Equal(0.4f, _slider.Value, 0.001f);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer_and_the_keys()
    {
        _slider.Interactable = false;
        _ui.Tap(At(400));
        _keys.TapKey(Key.RightArrow);
        _ui.Host.Step();
        Assert.Equal(0f, _slider.Value);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Whole_numbers_and_a_custom_range_round_the_value_and_step_by_at_least_one()
    {
        _slider.MaxValue = 4f;
        _slider.WholeNumbers = true;
        // 140 / 400 of the range 0..4 is 1.4, which rounds to 1.
        _ui.Tap(At(240));
        Assert.Equal(1f, _slider.Value);
        // A tenth of 4 is 0.4, which would round back to the same value, so the step is raised to
        // 1.
        _slider.Step(1);
        Assert.Equal(2f, _slider.Value);
        Assert.Equal(0.5f, _slider.NormalizedValue);
        Assert.Throws<ArgumentException>(() => _slider.Value = float.NaN);
    }
}
