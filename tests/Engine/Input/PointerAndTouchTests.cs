/*
 * Checks how raw pointer, finger and key state turns into per-frame edges, touch phases and
 * movements. A test scripts _src, or swaps in a source of its own, then steps the host and reads
 * the static Input, whose answers hold for the frame just run. Edges and deltas compare one frame
 * with the one before, so the number of steps between two changes is part of each test. Input is
 * an alias because the plain name would otherwise mean the enclosing test namespace.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Input;

using Input = Forecourt.Engine.Input;

public sealed class PointerAndTouchTests : ScriptedInputTest
{
    [Fact]
    public void Mouse_button_gives_press_hold_and_release_edges_and_one_touch()
    {
        var seen = new List<(bool Pressed, bool Held, bool Released, int Touches, TouchPhase? Phase, Vector2 Delta)>();
        // Runs one frame and records one row. GetTouch(0) throws when there are no touches, so the
        // count is checked first and a missing touch is stored as a null phase with zero movement.
        void Frame()
        {
            _host.Step();
            var phase = Input.TouchCount > 0 ? Input.GetTouch(0).Phase : (TouchPhase?)null;
            var delta = Input.TouchCount > 0 ? Input.GetTouch(0).DeltaPosition : Vector2.Zero;
            seen.Add((Input.PointerPressed, Input.PointerHeld, Input.PointerReleased, Input.TouchCount, phase, delta));
        }

        _src.PointerDown(new Vector2(100, 50)); Frame();
        Frame();
        // Moving from (100, 50) to (110, 45) gives the delta (10, -5). The release frame still
        // lists the touch, as Ended, and it is gone one frame later.
        _src.PointerPosition = new Vector2(110, 45); Frame();
        _src.PointerUp(); Frame();
        Frame();

        Assert.Equal(
        [
            (true, true, false, 1, TouchPhase.Began, Vector2.Zero),
            (false, true, false, 1, TouchPhase.Stationary, Vector2.Zero),
            (false, true, false, 1, TouchPhase.Moved, new Vector2(10, -5)),
            (false, false, true, 1, TouchPhase.Ended, Vector2.Zero),
            (false, false, false, 0, null, Vector2.Zero),
        ], seen);
    }

    [Fact]
    public void The_mouse_touch_is_marked_as_the_mouse_at_the_pointer()
    {
        _src.PointerDown(new Vector2(30, 40));
        _host.Step();

        var t = Input.GetTouch(0);
        Assert.Equal((Touch.MouseFingerId, TouchKind.Mouse, new Vector2(30, 40)), (t.FingerId, t.Kind, t.Position));
        Assert.Equal(new Vector2(30, 40), Input.PointerPosition);
    }

    [Fact]
    public void Fingers_keep_their_order_and_report_their_own_movement()
    {
        // Finger 7 is set before finger 3 and keeps index 0, so the list follows arrival and not
        // the id. The deltas are 15 - 10 = 5 along x for finger 7, and (180 - 200, 20 - 10) =
        // (-20, 10) for finger 3.
        _src.SetTouch(7, new Vector2(10, 10));
        _src.SetTouch(3, new Vector2(200, 10));
        _host.Step();
        _src.SetTouch(7, new Vector2(15, 10));
        _src.SetTouch(3, new Vector2(180, 20));
        _host.Step();

        Assert.Equal(2, Input.TouchCount);
        Assert.Equal((7, new Vector2(5, 0), TouchPhase.Moved), Summary(Input.GetTouch(0)));
        Assert.Equal((3, new Vector2(-20, 10), TouchPhase.Moved), Summary(Input.GetTouch(1)));

        // The first finger lifts: it ends once at its last place, the other stays second in the list.
        _src.LiftTouch(7);
        _host.Step();
        Assert.Equal((7, Vector2.Zero, TouchPhase.Ended), Summary(Input.GetTouch(0)));
        Assert.Equal(new Vector2(15, 10), Input.GetTouch(0).Position);
        Assert.Equal((3, Vector2.Zero, TouchPhase.Stationary), Summary(Input.GetTouch(1)));
        // The ended touch kept its slot for one frame; only now is it dropped, and finger 3 moves
        // up to index 0.
        _host.Step();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(3, Input.GetTouch(0).FingerId);
    }

    static (int, Vector2, TouchPhase) Summary(Touch t) => (t.FingerId, t.DeltaPosition, t.Phase);

    [Fact]
    public void On_a_touch_screen_the_first_finger_is_the_pointer_and_it_stays_where_it_was_lifted()
    {
        var touchOnly = new TouchOnlySource();
        Input.Source = touchOnly;
        touchOnly.Finger = new Vector2(300, 200);
        _host.Step();
        Assert.True(Input.PointerPressed);
        Assert.Equal(new Vector2(300, 200), Input.PointerPosition);

        // With no finger, Poll adds no touch, and that absence is what the engine reads as the
        // lift. The pointer must keep its last place and not fall back to zero.
        touchOnly.Finger = null;
        _host.Step();
        Assert.True(Input.PointerReleased);
        Assert.Equal(new Vector2(300, 200), Input.PointerPosition);
    }

    sealed class TouchOnlySource : IInputSource
    {
        public Vector2? Finger;

        public void Poll(InputState state)
        {
            // A null Finger fails the pattern, so the state gets no touch this frame. The pointer
            // fields are left alone, which makes the finger the sole origin of the pointer.
            if (Finger is { } f) state.AddTouch(0, f);
        }
    }

    [Fact]
    public void Without_a_source_nothing_is_held()
    {
        _src.PointerDown(new Vector2(5, 5));
        _src.SetKey(Key.A, true);
        _host.Step();
        // Losing the source counts as letting go: the next frame reports the release edge, and the
        // frame after that has no touch left.
        Input.Source = null;
        _host.Step();

        Assert.False(Input.PointerHeld);
        Assert.True(Input.PointerReleased);
        Assert.False(Input.GetKey(Key.A));
        _host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_new_host_starts_with_no_source_and_the_default_axes()
    {
        Input.DefineAxis("Horizontal", Key.Q, Key.E);
        _src.PointerDown(Vector2.One);
        _host.Step();

        // Built while the first host still has a button held and a redefined axis, so it shows
        // that creating a host resets the shared input state.
        using var fresh = new HeadlessHost();
        fresh.Step();
        Assert.Null(Input.Source);
        Assert.False(Input.PointerHeld);
        Assert.Equal(0, Input.TouchCount);
        var keys = new ScriptedInputSource();
        Input.Source = keys;
        // The right arrow drives Horizontal only if the Q and E definition above is gone.
        keys.SetKey(Key.RightArrow, true);
        fresh.Step();
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Asking_for_a_touch_that_is_not_there_is_refused_with_the_count()
    {
        _host.Step();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
        Assert.Contains("0 touches", e.Message);
    }
}
