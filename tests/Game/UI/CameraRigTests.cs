/*
 * Drives the camera controller through a StationView and checks the rig's position and the
 * camera's field of view. Scripted fingers, wheel notches and pointer strokes go in through the
 * view's helpers, host frames carry them to the controller, and the assertions read the result a
 * few frames later. Other tests start automatic moves or raise the button callback on the
 * controller directly. The expected numbers rest on the starting state: the rig at the origin and
 * a view of 40 degrees. The drag flag, the pan and zoom switch, the instance and the button
 * callback are static, so they are reached through the type.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

/// <summary>Dragging, gliding, pinching and the automatic moves of the camera rig, with scripted input.</summary>
public sealed class CameraRigTests : IDisposable
{
    readonly StationView _v = new();

    public void Dispose() => _v.Dispose();

    /// <summary>Two fingers at a distance around the centre for a frame, then spread to another distance in the next.</summary>
    void Pinch(float from, float to)
    {
        // Each finger sits half the distance from the centre, so the gap is exactly the given one.
        // The first step only sets the gap to measure from; the second shows the change that
        // zooms. The frames after the lift let the controller see that no finger is down, which
        // ends the zoom.
        var c = StationView.Centre;
        _v.Fingers.SetTouch(1, c - new Vector2(from / 2, 0));
        _v.Fingers.SetTouch(2, c + new Vector2(from / 2, 0));
        _v.Host.Step();
        _v.Fingers.SetTouch(1, c - new Vector2(to / 2, 0));
        _v.Fingers.SetTouch(2, c + new Vector2(to / 2, 0));
        _v.Host.Step();
        _v.Fingers.LiftAllTouches();
        _v.Host.RunFrames(2);
    }

    /// <summary>
    /// The change is (to - from) / 20 degrees, taken off 40: 200 to 300 gives 40 - 5 = 35. The last
    /// two rows overshoot on purpose: 100 to 1000 would give -5 and stops at 20, and 1000 to 100
    /// would give 85 and stops at 60.
    /// </summary>
    [Theory]
    [InlineData(200, 300, 35f)]
    [InlineData(300, 200, 45f)]
    [InlineData(100, 1000, 20f)]
    [InlineData(1000, 100, 60f)]
    public void Spreading_the_fingers_narrows_the_view_by_a_twentieth_of_a_degree_per_pixel_within_20_to_60(float from, float to, float fov)
    {
        Pinch(from, to);

        Assert.Equal(fov, _v.Camera.FieldOfView, 3);
        Assert.False(_v.Controller._pIsZooming);
    }

    /// <summary>
    /// One notch is worth 2 degrees, the same as 40 pixels of spreading: 40 - 2 = 38, and three
    /// notches back give 40 + 6 = 46. The zoom is spread over several frames, so it is still
    /// running after three and over half a second later.
    /// </summary>
    [Theory]
    [InlineData(1f, 38f)]
    [InlineData(-3f, 46f)]
    public void The_wheel_zooms_through_the_same_pinch(float notches, float fov)
    {
        _v.Fingers.Wheel(notches);
        _v.Host.RunFrames(3);
        Assert.True(_v.Controller._pIsZooming);

        _v.Host.RunSeconds(0.5f);

        Assert.Equal(fov, _v.Camera.FieldOfView, 3);
        Assert.False(_v.Controller._pIsZooming);
    }

    [Fact]
    public void A_finger_left_down_after_a_pinch_does_not_drag_until_every_finger_is_lifted()
    {
        var c = StationView.Centre;
        _v.Fingers.SetTouch(1, c - new Vector2(100, 0));
        _v.Fingers.SetTouch(2, c + new Vector2(100, 0));
        _v.Host.Step();
        // One finger now remains and travels 300 pixels, which would be a plain drag if the pinch
        // had not come first.
        _v.Fingers.LiftTouch(2);
        for (int i = 1; i <= 30; i++)
        {
            _v.Fingers.SetTouch(1, c + new Vector2(i * 10, 0));
            _v.Host.Step();
        }
        Assert.Equal(Vector3.Zero, _v.Rig.Position);

        // The frame after the lift matters: the controller has to see no finger down before the
        // next press can count as a drag.
        _v.Fingers.LiftAllTouches();
        _v.Host.Step();
        _v.Down(c);
        _v.DragTo(c + new Vector2(300, 0), 30);
        Assert.NotEqual(Vector3.Zero, _v.Rig.Position);
    }

    [Fact]
    public void A_drag_moves_the_rig_against_the_pointer_so_the_ground_follows_it_and_the_glide_then_dies_out()
    {
        _v.Down(StationView.Centre);
        _v.DragTo(StationView.Centre + new Vector2(300, 150), 30);
        var atRelease = _v.Rig.Position;
        // Right and up on the screen take the rig towards negative X and negative Z. After the
        // release it must go further the same way, which tells a glide from a stop or a spring
        // back.
        Assert.True(atRelease.X < -1f && atRelease.Z < -1f, $"the rig went to {atRelease}");

        _v.Up();
        _v.Host.RunSeconds(0.5f);
        var gliding = _v.Rig.Position;
        Assert.True(gliding.X < atRelease.X && gliding.Z < atRelease.Z, $"the rig glided from {atRelease} to {gliding}");

        _v.Host.RunSeconds(5f);
        var settled = _v.Rig.Position;
        _v.Host.Step();
        Assert.True(Vector3.Distance(settled, _v.Rig.Position) < 1e-5f, "the rig still glides after five seconds");
        Assert.Equal(0f, _v.Rig.Position.Y);
    }

    /// <summary>
    /// The rig is held to -15..15 in X and -20..20 in Z. A zero in the expected x or z means that
    /// axis is not checked, not that it must be zero.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, 20f)]
    [InlineData(0f, 1f, 0f, -20f)]
    [InlineData(-1f, 0f, 15f, 0f)]
    [InlineData(1f, 0f, -15f, 0f)]
    public void A_drag_past_a_bound_leaves_the_rig_on_it_and_the_glide_pushes_against_it_in_vain(float dx, float dy, float x, float z)
    {
        // Long strokes, each lifted and started again from the far side, as a player would.
        var c = StationView.Centre;
        var stroke = new Vector2(dx * 500, dy * 300);
        for (int i = 0; i < 8; i++)
        {
            _v.Down(c - stroke / 2);
            _v.DragTo(c + stroke / 2, 12);
            _v.Up();
        }
        _v.Host.RunSeconds(2f);

        var p = _v.Rig.Position;
        // Compared exactly, since a rig held at a bound sits on the bound's own value and not
        // merely near it.
        if (x != 0) Assert.Equal(x, p.X);
        if (z != 0) Assert.Equal(z, p.Z);
    }

    [Fact]
    public void With_pan_and_zoom_switched_off_nothing_moves_and_the_drag_state_keeps_its_value()
    {
        _v.Down(StationView.Centre);
        _v.DragTo(StationView.Centre + new Vector2(100, 0), 12);
        Assert.True(InputController._pIsDragging);
        InputController._pCanPanAndZoom = false;
        // Taken after the switch goes off and while the pointer is still down, so the rest of the
        // stroke, the release and the pinch must all leave this position alone.
        var frozen = _v.Rig.Position;

        _v.DragTo(StationView.Centre + new Vector2(500, 0), 20);
        _v.Up();
        Pinch(200, 400);

        Assert.Equal(frozen, _v.Rig.Position);
        Assert.Equal(40f, _v.Camera.FieldOfView);
        Assert.True(InputController._pIsDragging);

        InputController._pCanPanAndZoom = true;
        // Ends at 35 only if the blocked pinch was dropped. Had its 10 degrees been kept for
        // later, the view would be at 25.
        Pinch(200, 300);
        Assert.Equal(35f, _v.Camera.FieldOfView, 3);
    }

    [Fact]
    public void A_UI_button_press_pauses_pan_and_zoom_for_a_moment()
    {
        InputController._OnUIButtonPressed?.Invoke();
        // The pinch spreads its fingers in its second frame, well inside the pause, so it is lost.
        // The second press below is followed by a tenth of a second, by which time the pause has
        // run out.
        Pinch(200, 300);
        Assert.Equal(40f, _v.Camera.FieldOfView);

        InputController._OnUIButtonPressed?.Invoke();
        _v.Host.RunSeconds(0.1f);
        Pinch(200, 300);
        Assert.Equal(35f, _v.Camera.FieldOfView, 3);
    }

    [Fact]
    public void An_automatic_move_glides_the_rig_to_the_point_plus_its_start_offset_in_half_a_second()
    {
        _v.Controller.AutoMoveCamera(new Vector3(4, 0, -3));
        _v.Host.RunSeconds(0.25f);
        var halfway = _v.Rig.Position;
        _v.Host.RunSeconds(0.3f);

        // The upper limit lies just short of the final X of 5, so the rig has to be still on its
        // way.
        Assert.InRange(halfway.X, 1f, 4.9f);
        // The start offset is (1, 0, 8), so a target of (4, 0, -3) ends at (5, 0, 5).
        Assert.Equal(new Vector3(5, 0, 5), _v.Rig.Position);
        Assert.Equal(new Vector3(5, 0, 5), _v.Controller._pCameraRigPosition);
    }

    [Fact]
    public void An_automatic_move_beyond_the_bounds_stops_at_them()
    {
        _v.Controller.AutoMoveCamera(new Vector3(40, 0, 40));
        _v.Host.RunSeconds(1f);

        // With the offset the goal would be (41, 0, 48); each axis is cut to its own bound.
        Assert.Equal(new Vector3(15, 0, 20), _v.Rig.Position);
    }

    [Fact]
    public void A_press_during_an_automatic_move_stops_it_where_it_is()
    {
        _v.Controller.AutoMoveCamera(new Vector3(9, 0, 2));
        _v.Host.RunSeconds(0.2f);

        _v.Down(StationView.Centre);
        var stopped = _v.Rig.Position;
        _v.Host.RunSeconds(1f);

        Assert.Equal(stopped, _v.Rig.Position);
        // Undisturbed, the move would end at X = 10, so at most 9 shows that the press cut it
        // short.
        Assert.InRange(stopped.X, 1f, 9f);
    }

    [Fact]
    public void A_pointer_maps_to_the_ground_point_under_it()
    {
        var p = new Vector2(300, 200);

        var ground = _v.Controller.MouseToGroundPlane(p);

        Assert.Equal(0f, ground.Y, 4);
        // Projecting the ground point back to the screen checks the mapping without repeating its
        // arithmetic.
        var back = _v.ScreenPointOf(ground);
        Assert.Equal(p.X, back.X, 2);
        Assert.Equal(p.Y, back.Y, 2);
    }

    [Fact]
    public void A_pointer_above_the_horizon_maps_to_the_origin()
    {
        // Pitched 10 degrees upwards, the ray through the centre climbs away from the ground and
        // never meets it, so the zero vector is the answer for no hit.
        _v.Camera.Transform.LocalRotation = Quat.Euler(-10, 0, 0);
        Assert.Equal(Vector3.Zero, _v.Controller.MouseToGroundPlane(StationView.Centre));
    }

    [Fact]
    public void A_destroyed_controller_lets_go_of_its_subscription_and_finishes_its_automatic_move()
    {
        var second = StationView.Make<InputController>("Second input", c => c._cameraRig = _v.Rig);
        Assert.Same(_v.Controller, InputController._pInstance);
        _v.Controller.AutoMoveCamera(new Vector3(2, 0, 2));
        _v.Host.Step();

        EngineObject.DestroyImmediate(_v.Controller.SceneObject);

        // Only one frame of the move has run, so the rig jumps the rest of the way, to the target
        // plus (1, 0, 8).
        Assert.Equal(new Vector3(3, 0, 10), _v.Rig.Position);
        // The second controller is alive but does not take over as the instance; it only keeps its
        // own subscription, which is the single one left. A delegate with no handlers left is
        // null, hence the last check.
        Assert.Null(InputController._pInstance);
        Assert.Single(InputController._OnUIButtonPressed!.GetInvocationList());
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Null(InputController._OnUIButtonPressed);
    }
}
