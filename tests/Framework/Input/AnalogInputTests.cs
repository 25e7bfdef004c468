/*
 * Pins down how axes and keys become d-pad buttons, and how plain buttons become values between 0
 * and 1. The d-pad tests script an input state, step the host one frame and then call OnUpdate by
 * hand, so the dpad sees one state per update. The button tests either run a pedal component
 * inside the host at a fixed frame time or drive AnalogButtonCore directly with their own time
 * step. Each test gets a fresh fixture, which is disposed afterwards.
 */
using Forecourt.Engine;
using Forecourt.Framework.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Input;

using Input = Forecourt.Engine.Input;

public sealed class AnalogDpadTests : IDisposable
{
    readonly FrameworkFixture _f = new();
    readonly ScriptedInputSource _src = new();

    /// <summary>
    /// Field initialisers run before this body, so the fixture is already up when the scripted
    /// source becomes the input source.
    /// </summary>
    public AnalogDpadTests() => Input.Source = _src;

    public void Dispose() => _f.Dispose();

    /// <summary>Each frame's (pressed, just pressed, just released) for one direction as the vertical axis follows the values.</summary>
    (bool, bool, bool)[] UpStates(AnalogDpad dpad, params float[] values) => values.Select(v =>
    {
        // The axis is set before the step and the dpad updated after it; a step without OnUpdate
        // would leave the flags of the frame before. Select is lazy, so it is ToArray that runs
        // the frames, in the order of the values.
        _src.SetAxis(Input.VerticalAxis, v);
        _f.Host.Step();
        dpad.OnUpdate();
        return (dpad._pIsPressedUp, dpad._pIsJustPressedUp, dpad._pIsJustReleasedUp);
    }).ToArray();

    [Fact]
    public void An_axis_past_the_threshold_is_a_held_button_with_one_press_and_one_release()
    {
        var dpad = new AnalogDpad();
        int pressed = 0, released = 0;
        dpad._pOnJustPressedUp += () => pressed++;
        dpad._pOnJustReleasedUp += () => released++;

        var states = UpStates(dpad, 0.5f, 0.95f, 0.92f, 0.9f, 0.5f, 0.5f);

        // 0.95 presses, 0.92 and 0.9 keep the button held, and the drop to 0.5 raises the release
        // flag for one frame, which the second 0.5 clears.
        Assert.Equal([(false, false, false), (true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false)], states);
        Assert.Equal((1, 1), (pressed, released));
    }

    /// <summary>
    /// The expected text lists the presses in the order their events are raised, so "up right" also
    /// fixes that up comes before right. In the sixth row -0.89 falls just short of a press and
    /// gives no left, while -0.95 gives down.
    /// </summary>
    public static TheoryData<float, float, string> Directions => new()
    {
        { 0f, 1f, "up" },
        { 0f, -1f, "down" },
        { -1f, 0f, "left" },
        { 1f, 0f, "right" },
        { 0.95f, 0.95f, "up right" },
        { -0.89f, -0.95f, "down" },
        { 0f, 0f, "" },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Each_direction_is_pressed_by_its_own_side_of_its_axis(float h, float v, string expected)
    {
        var dpad = new AnalogDpad();
        var presses = new List<string>();
        dpad._pOnJustPressedUp += () => presses.Add("up");
        dpad._pOnJustPressedDown += () => presses.Add("down");
        dpad._pOnJustPressedLeft += () => presses.Add("left");
        dpad._pOnJustPressedRight += () => presses.Add("right");
        _src.SetAxis(Input.HorizontalAxis, h);
        _src.SetAxis(Input.VerticalAxis, v);

        _f.Host.Step();
        dpad.OnUpdate();

        Assert.Equal(expected, string.Join(" ", presses));
        Assert.Equal(expected.Contains("left"), dpad._pIsPressedLeft);
        Assert.Equal(expected.Contains("down"), dpad._pIsJustPressedDown);
    }

    [Fact]
    public void The_arrow_keys_and_wasd_press_the_directions_too()
    {
        var dpad = new AnalogDpad();
        _src.SetKey(Key.LeftArrow, true);
        _src.SetKey(Key.W, true);

        _f.Host.Step();
        dpad.OnUpdate();

        Assert.True(dpad._pIsJustPressedLeft);
        Assert.True(dpad._pIsJustPressedUp);
    }

    [Fact]
    public void An_axis_nobody_defined_reads_as_centred_with_one_warning()
    {
        var dpad = new AnalogDpad("Steer", Input.VerticalAxis, 0.5f);

        // Three polls of the undefined axis must log one warning between them. The exact list also
        // shows that the defined vertical axis logs nothing.
        for (int i = 0; i < 3; i++)
        {
            _f.Host.Step();
            dpad.OnUpdate();
        }

        Assert.Equal(["[AnalogDpad] Input axis 'Steer' is not defined; it reads as 0"], _f.Log.Warnings);
        Assert.False(dpad._pIsPressedRight);
    }
}

public sealed class AnalogButtonTests : IDisposable
{
    // An eighth of a second per frame, so the half-second press takes four frames.
    readonly FrameworkFixture _f = new(frameTime: 0.125f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The curves differ at their upper ends, 1 for down and 0.5 for up, so a value read after a
    /// full press tells which curve is in use.
    /// </summary>
    static AnalogButtonParams Params(float downTime, float upTime) => new()
    {
        _downTime = downTime,
        _upTime = upTime,
        _downCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
        _upCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0.5f)),
    };

    AnalogButton Pedal(string name, AnalogButtonParams p, bool toggle = false)
    {
        var obj = new SceneObject(name);
        // The object stays inactive while it is put together, so the settings are in place before
        // the pedal wakes. The button goes on first because the pedal listens to its events.
        obj.SetActive(false);
        obj.AddComponent<Button>();
        var pedal = obj.AddComponent<AnalogButton>();
        pedal._params = p;
        pedal._isToggle = toggle;
        obj.SetActive(true);
        _f.Host.Step();
        return pedal;
    }

    /// <summary>
    /// Samples the value after each frame. ToArray forces the steps to run here and not later, when
    /// the result is compared.
    /// </summary>
    float[] Frames(AnalogButton pedal, int count) => Enumerable.Range(0, count).Select(_ =>
    {
        _f.Host.Step();
        return pedal._pValue;
    }).ToArray();

    [Fact]
    public void Holding_rises_along_the_down_curve_over_the_down_time_and_letting_go_falls_along_the_up_curve()
    {
        var pedal = Pedal("Gas", Params(0.5f, 0.25f));
        var button = pedal.GetComponent<Button>()!;

        button.OnPointerDown.Invoke();
        var rising = Frames(pedal, 5);
        button.OnPointerUp.Invoke();
        float atRelease = pedal._pValue;
        var falling = Frames(pedal, 3);

        // Each frame adds 0.125 / 0.5 = 0.25 of the way, and the fifth stays at 1. At release the
        // position is still 1, where the up curve gives 0.5. Then 0.125 / 0.25 takes off half the
        // way per frame, so the up curve is read at 0.5, giving 0.25, and then at 0.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f], rising);
        Assert.Equal(0.5f, atRelease);
        Assert.Equal([0.25f, 0f, 0f], falling);
    }

    [Fact]
    public void Zero_times_jump_straight_to_the_ends()
    {
        var core = new AnalogButtonCore();
        core.SetParams(Params(0f, 0f));

        // Time and step are both 0, so a plain step / time would be 0 / 0, which is NaN for
        // floats. The ends have to be reached without relying on that quotient.
        core.Update(true, 0f);
        Assert.Equal(1f, core._pValue);
        core.Update(false, 0f);
        Assert.Equal(0f, core._pValue);
    }

    [Fact]
    public void A_toggle_button_flips_on_presses_and_ignores_releases()
    {
        var pedal = Pedal("Lights", Params(0f, 0f), toggle: true);
        var button = pedal.GetComponent<Button>()!;

        // No frame is stepped from here on: state and value follow from the button events
        // themselves.
        button.OnPointerDown.Invoke();
        button.OnPointerUp.Invoke();
        Assert.True(pedal._pIsButtonDown);
        Assert.Equal(1f, pedal._pValue);

        button.OnPointerDown.Invoke();
        Assert.False(pedal._pIsButtonDown);
    }

    [Fact]
    public void While_the_opposite_button_is_held_this_one_drops_to_rest()
    {
        var gas = Pedal("Gas", Params(0.5f, 1f));
        var brake = Pedal("Brake", Params(0.5f, 1f));
        gas._oppositeButton = brake;
        gas.OnPressed();
        // Four frames of 0.125 fill the down time of 0.5, so the release that follows reads the up
        // curve at its end, 0.5.
        Frames(gas, 4);
        gas.OnReleased();
        Assert.Equal(0.5f, gas._pValue);

        brake.OnPressed();
        // With an up time of 1 a single frame would only lower the position to 0.875, so a value
        // of 0 shows that the held brake overrides the normal fall.
        _f.Host.Step();

        Assert.Equal(0f, gas._pValue);
    }

    [Fact]
    public void The_core_keeps_its_own_copy_of_the_settings()
    {
        var settings = Params(0.5f, 0.5f);
        var core = new AnalogButtonCore();
        core.SetParams(settings);
        // Changes both a plain number and the curve's keys. A shared down time of 0 would give 1,
        // and a shared curve would give 0.9 at its middle; the core's own copy gives 0.25 / 0.5 =
        // 0.5 on the straight line.
        settings._downTime = 0f;
        settings._downCurve.AddKey(new Keyframe(0.5f, 0.9f));

        core.Update(true, 0.25f);

        Assert.Equal(0.5f, core._pValue, 4);
    }

    [Fact]
    public void A_destroyed_analog_button_stops_listening_to_its_button()
    {
        var pedal = Pedal("Gas", Params(0.5f, 0.5f));
        var button = pedal.GetComponent<Button>()!;
        int before = button.OnPointerDown.ListenerCount;

        // Destroys the component alone, so the button lives on and its listener counts can still
        // be read.
        EngineObject.DestroyImmediate(pedal);

        Assert.Equal(before - 1, button.OnPointerDown.ListenerCount);
        Assert.Equal(0, button.OnPointerUp.ListenerCount);
    }
}
