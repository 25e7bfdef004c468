/*
 * Checks that wheel notches are turned into a pair of Pinch touches around the pointer, whose
 * distance changes by Input.PinchPixelsPerWheelNotch for each notch. The tests script notches on
 * _src, step the host, and sum DistanceChange over the frames that show two touches, as a zooming
 * game would. A pinch spans several frames: the touches begin, move, rest and end. A long or fast
 * turn may need more than one pinch, so the sums are checked only after extra frames have let the
 * last one finish.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Input;

using Input = Forecourt.Engine.Input;

/// <summary>The wheel as a two-finger pinch, read the way pinch-zoom code reads touches.</summary>
public sealed class WheelPinchTests : ScriptedInputTest
{
    public WheelPinchTests()
    {
        _src.PointerPosition = new Vector2(640, 360);
    }

    /// <summary>Current minus previous finger distance of a two-touch frame, from positions and movements.</summary>
    static float DistanceChange()
    {
        // Subtracting each delta gives the place a frame earlier. If the fingers move 20 apart on
        // either side, from a distance of 100 to 140, the result is 40; closing gives a negative
        // number.
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        float previous = ((a.Position - a.DeltaPosition) - (b.Position - b.DeltaPosition)).Length();
        float current = (a.Position - b.Position).Length();
        return current - previous;
    }

    [Theory]
    [InlineData(1f, 40f)]
    [InlineData(-1f, -40f)]
    [InlineData(2.5f, 100f)]
    public void A_wheel_turn_spreads_or_closes_two_touches_around_the_pointer(float notches, float change)
    {
        _src.Wheel(notches);
        _host.Step();
        Assert.Equal(2, Input.TouchCount);
        Assert.All(Input.Touches.ToArray(), t => Assert.Equal((TouchPhase.Began, TouchKind.Pinch), (t.Phase, t.Kind)));
        Assert.Equal(new Vector2(640, 360), (Input.GetTouch(0).Position + Input.GetTouch(1).Position) / 2);

        // The first frame only puts the fingers down; the movement comes in the second, so the
        // distance is measured there.
        _host.Step();
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Assert.Equal(change, DistanceChange(), 3);
    }

    [Fact]
    public void The_pinch_lifts_after_the_wheel_rests()
    {
        _src.Wheel(1);
        _host.Step();
        var phases = new List<TouchPhase?>();
        for (int i = 0; i < 20; i++)
        {
            _host.Step();
            // Null stands for no touches. A lone touch, or more than two, fails the test, as the
            // fingers must come and go together.
            phases.Add(Input.TouchCount == 2 ? Input.GetTouch(0).Phase : Input.TouchCount == 0 ? null : throw new Xunit.Sdk.XunitException("one touch"));
        }

        Assert.Equal(TouchPhase.Moved, phases[0]);
        int ended = phases.IndexOf(TouchPhase.Ended);
        // IndexOf gives -1 when no Ended was seen, which the range refuses too. A lower bound of 2
        // leaves at least one Stationary frame between the move at index 0 and the lift.
        Assert.InRange(ended, 2, 12);
        Assert.All(phases.Skip(1).Take(ended - 1), p => Assert.Equal(TouchPhase.Stationary, p));
        Assert.All(phases.Skip(ended + 1), p => Assert.Null(p));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_long_turn_loses_no_notch_even_when_the_fingers_run_out_of_room(float notchPerFrame)
    {
        const int frames = 200;
        float total = 0f;
        for (int i = 0; i < frames + 30; i++)
        {
            // The wheel turns for 200 frames, and the other 30 let the movement still owed play
            // out. With 40 pixels per notch the sum must reach 8000, or -8000 when closing.
            if (i < frames) _src.Wheel(notchPerFrame);
            _host.Step();
            // Only frames with exactly two touches are summed, because DistanceChange reads
            // indices 0 and 1 and would throw on fewer.
            if (Input.TouchCount != 2) continue;
            total += DistanceChange();
            // Distance has no sign, so fingers that passed each other would turn a closing pinch
            // into a spreading one and spoil the sum.
            Assert.True(Input.GetTouch(0).Position.X < Input.GetTouch(1).Position.X, "the fingers crossed");
        }

        Assert.Equal(frames * notchPerFrame * Input.PinchPixelsPerWheelNotch, total, 1);
        Assert.Equal(0, Input.TouchCount);
    }

    [Theory]
    [InlineData(-12f)] // a free-spinning wheel: more than the fingers can close in one pinch
    [InlineData(120f)]
    public void A_fast_spin_in_one_frame_is_carried_over_fresh_pinches_and_comes_to_rest(float notches)
    {
        // The whole spin arrives in one frame: -12 notches are -480 pixels and 120 are 4800, which
        // the following frames have to deliver in full.
        _src.Wheel(notches);
        float total = 0f;
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            if (Input.TouchCount == 2) total += DistanceChange();
        }

        Assert.Equal(notches * Input.PinchPixelsPerWheelNotch, total, 1);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void The_pinch_stands_in_for_the_mouse_touch_while_it_lasts()
    {
        _src.PointerDown(new Vector2(640, 360));
        _host.Step();
        _src.Wheel(1);
        _host.Step();

        // In the frame the pinch begins, the mouse touch is still listed to report its end, hence
        // three touches. PointerHeld does not follow the touch and stays true.
        var kinds = Input.Touches.ToArray().Select(t => (t.Kind, t.Phase)).ToArray();
        Assert.Equal([(TouchKind.Mouse, TouchPhase.Ended), (TouchKind.Pinch, TouchPhase.Began), (TouchKind.Pinch, TouchPhase.Began)], kinds);
        Assert.True(Input.PointerHeld);

        // Thirty frames outlast the pinch; the button was never let go, so the mouse touch comes
        // back.
        _host.RunFrames(30);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchKind.Mouse, Input.GetTouch(0).Kind);
    }

    [Fact]
    public void Real_fingers_end_a_wheel_pinch()
    {
        _src.Wheel(1);
        _host.Step();
        _src.SetTouch(0, new Vector2(10, 10));
        _host.Step();

        // Both pinch touches end in the same frame in which the finger begins, and are listed
        // before it; one frame later the finger is alone.
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended, TouchPhase.Began], Input.Touches.ToArray().Select(t => t.Phase));
        _host.Step();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchKind.Finger, Input.GetTouch(0).Kind);
    }
}
