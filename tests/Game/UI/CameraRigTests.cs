/*
 * Drives the input controller through a StationView, which scripts the pointer, fingers and wheel
 * and steps the frames, then checks where the rig stands, how wide the camera sees and which
 * ground point lies under a screen point. Input only counts once the host has run a frame, so the
 * helpers pair each change of input with a step. The tests start from a field of view of 40
 * degrees, the rig at the origin and bounds of 15 to either side in X and 20 in Z. Tests that need
 * another frame time or set-up dispose the shared view first and make their own.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

/// <summary>Dragging, gliding, pinching and the automatic moves of the camera rig, with scripted input.</summary>
public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test case, so no case sees
    /// the rig or zoom another one left.
    /// </summary>
    readonly StationView _v = new();

    public void Dispose() => _v.Dispose();

    /// <summary>Two fingers at a distance around the centre for a frame, then spread to another distance in the next.</summary>
    void Pinch(float from, float to)
    {
        // The first step sets the starting distance and the second one the change, so a single
        // frame carries the whole zoom.
        var c = StationView.Centre;
        _v.Fingers.SetTouch(1, c - new Vector2(from / 2, 0));
        _v.Fingers.SetTouch(2, c + new Vector2(from / 2, 0));
        _v.Host.Step();
        _v.Fingers.SetTouch(1, c - new Vector2(to / 2, 0));
        _v.Fingers.SetTouch(2, c + new Vector2(to / 2, 0));
        _v.Host.Step();
        _v.Fingers.LiftAllTouches();
        // Frames with no finger down end the gesture, so a following press or pinch starts afresh.
        _v.Host.RunFrames(2);
    }

    /// <summary>
    /// From 40 degrees, spreading by 100 pixels takes off 100 / 20 = 5 and gives 35. The last two
    /// rows move by 900 pixels, worth 45 degrees: they would reach -5 and 85 and are held at 20 and
    /// 60.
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
    /// A notch is worth 2 degrees, as much as 40 pixels of pinch: one notch forward gives 40 - 2 =
    /// 38, three back give 40 + 6 = 46.
    /// </summary>
    [Theory]
    [InlineData(1f, 38f)]
    [InlineData(-3f, 46f)]
    public void The_wheel_zooms_through_the_same_pinch(float notches, float fov)
    {
        _v.Fingers.Wheel(notches);
        // The wheel's zoom is spread over several frames: after three it is still under way, and
        // half a second later it must have ended by itself.
        _v.Host.RunFrames(3);
        Assert.True(_v.Controller._pIsZooming);

        _v.Host.RunSeconds(0.5f);

        Assert.Equal(fov, _v.Camera.FieldOfView, 3);
        Assert.False(_v.Controller._pIsZooming);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-3f)]
    public void The_wheel_zooms_toward_the_ground_under_the_pointer(float notches)
    {
        // Well off the centre, since a zoom about the middle of the screen would keep a centred
        // point in place and prove nothing.
        var pointer = new Vector2(1000, 180);
        _v.MoveTo(pointer);
        var under = _v.GroundUnder(pointer);

        _v.Fingers.Wheel(notches);
        _v.Host.RunSeconds(0.5f);

        // Guards the next check, which would also pass if the wheel had done nothing.
        Assert.NotEqual(40f, _v.Camera.FieldOfView);
        Assert.True(Vector2.Distance(pointer, _v.ScreenPointOf(under)) < 0.5f, $"the ground under the pointer moved to {_v.ScreenPointOf(under)}");
    }

    [Fact]
    public void A_finger_left_down_after_a_pinch_does_not_drag_until_every_finger_is_lifted()
    {
        var c = StationView.Centre;
        _v.Fingers.SetTouch(1, c - new Vector2(100, 0));
        _v.Fingers.SetTouch(2, c + new Vector2(100, 0));
        _v.Host.Step();
        _v.Fingers.LiftTouch(2);
        // The remaining finger travels 300 pixels, as far as the drag further down that does move
        // the rig, so only the earlier pinch can be what holds it still.
        for (int i = 1; i <= 30; i++)
        {
            _v.Fingers.SetTouch(1, c + new Vector2(i * 10, 0));
            _v.Host.Step();
        }
        Assert.Equal(Vector3.Zero, _v.Rig.Position);

        _v.Fingers.LiftAllTouches();
        // The controller needs to see a frame without fingers before a new press counts as a drag.
        _v.Host.Step();
        _v.Down(c);
        _v.DragTo(c + new Vector2(300, 0), 30);
        Assert.NotEqual(Vector3.Zero, _v.Rig.Position);
    }

    [Fact]
    public void The_ground_under_the_pointer_at_the_press_stays_under_it_all_through_a_drag_and_the_glide_then_carries_on_and_dies_out()
    {
        var press = StationView.Centre + new Vector2(-200, -100);
        _v.Down(press);
        var held = _v.GroundUnder(press);
        var from = press;
        // The square makes the sideways step grow from 0.3 pixels in the first frame to about 25
        // in the last (500 * (1600 - 1521) / 1600), so the pointer is moving fast at the release
        // and leaves a glide to check.
        for (int i = 1; i <= 40; i++)
        {
            // A curve, faster towards its end, as a hand moves.
            var to = press + new Vector2(500 * (i / 40f) * (i / 40f), 250 * MathF.Sin(i / 40f * MathF.PI));
            _v.MoveTo(to);
            Assert.True(Vector3.Distance(held, _v.GroundUnder(to)) < 1e-3f, $"frame {i}: {_v.GroundUnder(to)} under the pointer, not {held}");
            from = to;
        }
        var atRelease = _v.Rig.Position;

        _v.Up(from);
        _v.Host.RunSeconds(0.5f);
        var gliding = _v.Rig.Position;
        // Dragged right, so the rig glides on to the left.
        Assert.True(gliding.X < atRelease.X - 0.5f, $"the rig glided from {atRelease} to {gliding}");

        _v.Host.RunSeconds(5f);
        var settled = _v.Rig.Position;
        // One more frame must change nothing at all: the glide has to stop exactly, not creep on
        // by ever smaller amounts.
        _v.Host.Step();
        Assert.Equal(settled, _v.Rig.Position);
        Assert.Equal(0f, _v.Rig.Position.Y);
    }

    /// <summary>The rig's glide after a one-second drag at an even speed, from the release on.</summary>
    static Vector3 GlideAfterEvenDrag(float frameTime)
    {
        using var v = new StationView(frameTime: frameTime);
        var from = StationView.Centre - new Vector2(150, 0);
        v.Down(from);
        // The drag lasts a second at either rate: 60 frames of 5 pixels, or 4 frames of 75.
        int frames = (int)MathF.Round(1f / frameTime);
        v.DragTo(from + new Vector2(300, 0), frames);
        var atRelease = v.Rig.Position;
        v.Up(from + new Vector2(300, 0));
        v.Host.RunSeconds(4f);
        return v.Rig.Position - atRelease;
    }

    [Fact]
    public void The_glide_goes_as_far_at_four_frames_a_second_as_at_sixty()
    {
        // The shared view goes before others are made, as the controller is reached through a
        // static instance. Dispose runs again after the test, so StationView has to accept being
        // disposed twice.
        _v.Dispose();
        var smooth = GlideAfterEvenDrag(1f / 60f);
        var slow = GlideAfterEvenDrag(1f / 4f);

        Assert.True(smooth.Length() > 2f, $"glided only {smooth}");
        // The two glides may differ by a tenth of the smooth one's length, since coarse frames
        // cannot follow the same curve exactly.
        Assert.True(Vector3.Distance(smooth, slow) < 0.1f * smooth.Length(), $"{smooth} at 60 frames a second, {slow} at 4");
    }

    /// <summary>Where the ground under the four corners of the screen lies: the patch the view covers.</summary>
    (Vector2 Min, Vector2 Max) Footprint()
    {
        // Starting from the opposite extremes lets the first corner replace both values. The Y of
        // these vectors holds the world's Z.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new Vector2[] { new(0, 0), new(1280, 0), new(0, 720), new(1280, 720) })
        {
            var g = _v.GroundUnder(corner);
            min = Vector2.Min(min, new Vector2(g.X, g.Z));
            max = Vector2.Max(max, new Vector2(g.X, g.Z));
        }
        return (min, max);
    }

    public static TheoryData<string> Reaches => ["drag left", "drag right", "drag up", "drag down", "glide to a far corner", "zoom out at an edge"];

    [Theory]
    [MemberData(nameof(Reaches))]
    public void No_view_the_player_can_reach_shows_ground_beyond_the_edge_of_the_world(string how)
    {
        using var _ = _v;
        var edge = (Min: new Vector2(-70, -60), Max: new Vector2(70, 90));
        _v.Controller._worldEdgeMin = edge.Min;
        _v.Controller._worldEdgeMax = edge.Max;
        // The rig's own bounds are opened far beyond the world, so only the world's edge can hold
        // the view back.
        _v.Controller._cameraMinX = _v.Controller._cameraMinZ = -1000f;
        _v.Controller._cameraMaxX = _v.Controller._cameraMaxZ = 1000f;
        Pinch(300, 200); // widest the edge allows here: 45 degrees

        var c = StationView.Centre;
        // Eight rounds are more than it takes to reach an edge, and the footprint is checked after
        // each one, so a view that strays on the way there fails too.
        for (int i = 0; i < 8; i++)
        {
            switch (how)
            {
                case "drag left": Stroke(c + new Vector2(500, 0), c - new Vector2(500, 0)); break;
                case "drag right": Stroke(c - new Vector2(500, 0), c + new Vector2(500, 0)); break;
                case "drag up": Stroke(c - new Vector2(0, 300), c + new Vector2(0, 300)); break;
                case "drag down": Stroke(c + new Vector2(0, 300), c - new Vector2(0, 300)); break;
                // The target lies far outside the world, and 0.6 seconds let the half-second move
                // run to its end.
                case "glide to a far corner": _v.Controller.AutoMoveCamera(new Vector3(500, 0, 500)); _v.Host.RunSeconds(0.6f); break;
                default:
                    Stroke(c - new Vector2(500, 0), c + new Vector2(500, 0));
                    if (i == 7) Pinch(200, 300);
                    break;
            }
            var (min, max) = Footprint();
            Assert.True(min.X >= edge.Min.X - 0.01f && min.Y >= edge.Min.Y - 0.01f && max.X <= edge.Max.X + 0.01f && max.Y <= edge.Max.Y + 0.01f,
                $"the view covers {min} to {max}, beyond the world's {edge.Min} to {edge.Max}");
        }
    }

    /// <summary>
    /// The second after the release lets the glide play out, so the footprint is measured where the
    /// glide has pushed the view as well as the drag.
    /// </summary>
    void Stroke(Vector2 from, Vector2 to)
    {
        _v.Down(from);
        _v.DragTo(to, 12);
        _v.Up(to);
        _v.Host.RunSeconds(1f);
    }

    public static TheoryData<int, int> ScreenSizes => new() { { 1280, 720 }, { 800, 600 }, { 2560, 1080 }, { 640, 480 } };

    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void Framed_points_fill_the_screen_in_one_direction_and_sit_in_its_middle_in_the_other_whatever_its_shape(int width, int height)
    {
        _v.Dispose();
        // Four corners on the ground and one raised point at the back, so height has to be
        // reckoned with in the framing too.
        Vector3[] box = [new(-20, 0, -8), new(20, 0, -8), new(-20, 0, 12), new(20, 0, 12), new(0, 4, 12)];
        using var v = new StationView(c => c._framedPoints = box);
        Screen.SetSize(width, height);
        // The framing follows the new screen size only when a frame runs.
        v.Host.Step();

        var points = box.Select(v.ScreenPointOf).ToArray();
        float left = points.Min(p => p.X), right = width - points.Max(p => p.X);
        float bottom = points.Min(p => p.Y), top = height - points.Max(p => p.Y);
        // The margin is a share of the height and applies to the sides as well.
        float margin = height * InputController.FRAME_MARGIN;
        Assert.All(new[] { left, right, bottom, top }, gap => Assert.True(gap >= margin - 0.5f, $"gaps {left} {right} {bottom} {top}, margin {margin}"));
        // Looking at left and bottom is enough, because the two checks below make each equal to
        // its opposite, to the whole pixel.
        Assert.True(MathF.Min(MathF.Abs(left - margin), MathF.Abs(bottom - margin)) < 1f, $"gaps {left} {right} {bottom} {top}: nothing touches the margin");
        Assert.Equal(left, right, 0);
        Assert.Equal(bottom, top, 0);
    }

    /// <summary>
    /// The first pair is the direction of the stroke, the second the bound it should end on; a zero
    /// there means that axis is not checked. The rig moves against the drag, so a stroke to the
    /// left ends at X = 15.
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
        // Compared without tolerance: the rig must sit on the bound itself, even after two seconds
        // of glide pushing outwards.
        if (x != 0) Assert.Equal(x, p.X);
        if (z != 0) Assert.Equal(z, p.Z);
    }

    /// <summary>
    /// Switching off freezes the state instead of ending the drag: the release goes unseen, so
    /// _pIsDragging is still true afterwards. Code that reads it while panning is off gets the last
    /// value, not the current one.
    /// </summary>
    [Fact]
    public void With_pan_and_zoom_switched_off_nothing_moves_and_the_drag_state_keeps_its_value()
    {
        _v.Down(StationView.Centre);
        _v.DragTo(StationView.Centre + new Vector2(100, 0), 12);
        Assert.True(InputController._pIsDragging);
        InputController._pCanPanAndZoom = false;
        var frozen = _v.Rig.Position;

        _v.DragTo(StationView.Centre + new Vector2(500, 0), 20);
        _v.Up();
        Pinch(200, 400);

        Assert.Equal(frozen, _v.Rig.Position);
        Assert.Equal(40f, _v.Camera.FieldOfView);
        Assert.True(InputController._pIsDragging);

        // The zoom goes to 35, the result of this pinch alone, so the one made while switched off
        // was not saved up.
        InputController._pCanPanAndZoom = true;
        Pinch(200, 300);
        Assert.Equal(35f, _v.Camera.FieldOfView, 3);
    }

    /// <summary>
    /// The first pinch comes in the frames right after the press and is ignored; the second waits
    /// 0.1 seconds and counts in full, which puts the pause between those two lengths.
    /// </summary>
    [Fact]
    public void A_UI_button_press_pauses_pan_and_zoom_for_a_moment()
    {
        InputController._OnUIButtonPressed?.Invoke();
        Pinch(200, 300);
        Assert.Equal(40f, _v.Camera.FieldOfView);

        InputController._OnUIButtonPressed?.Invoke();
        _v.Host.RunSeconds(0.1f);
        Pinch(200, 300);
        Assert.Equal(35f, _v.Camera.FieldOfView, 3);
    }

    /// <summary>
    /// For a raised point the rig cannot simply take its X and Z: at height 6.5 it has to stop
    /// where the tilted view passes through the point, while its own Y stays 0.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(6.5f)]
    public void An_automatic_move_glides_the_rig_in_half_a_second_until_the_point_shows_in_the_middle_with_the_rig_kept_on_the_ground(float height)
    {
        var point = new Vector3(4, height, 5);
        float away = Vector2.Distance(_v.ScreenPointOf(point), StationView.Centre);
        _v.Controller.AutoMoveCamera(point);
        _v.Host.RunSeconds(0.25f);
        float halfway = Vector2.Distance(_v.ScreenPointOf(point), StationView.Centre);
        _v.Host.RunSeconds(0.3f);

        // At half time the point must have left its start and not yet arrived, which rules out a
        // jump in either frame.
        Assert.InRange(halfway, 1f, away - 1f);
        Assert.True(Vector2.Distance(StationView.Centre, _v.ScreenPointOf(point)) < 0.5f, $"the point shows at {_v.ScreenPointOf(point)}");
        Assert.Equal(0f, _v.Rig.Position.Y);
        Assert.False(_v.Controller._pIsAutoMoving);
    }

    [Fact]
    public void An_automatic_move_beyond_the_bounds_stops_at_them()
    {
        _v.Controller.AutoMoveCamera(new Vector3(40, 0, 40));
        _v.Host.RunSeconds(1f);

        Assert.Equal(new Vector3(15, 0, 20), _v.Rig.Position);
    }

    /// <summary>
    /// The press comes at 0.2 of the 0.5 seconds, so an X between 1 and 9 shows that the move had
    /// begun and was cut short.
    /// </summary>
    [Fact]
    public void A_press_during_an_automatic_move_stops_it_where_it_is()
    {
        _v.Controller.AutoMoveCamera(new Vector3(9, 0, 2));
        _v.Host.RunSeconds(0.2f);

        _v.Down(StationView.Centre);
        var stopped = _v.Rig.Position;
        _v.Host.RunSeconds(1f);

        Assert.Equal(stopped, _v.Rig.Position);
        Assert.InRange(stopped.X, 1f, 9f);
    }

    [Fact]
    public void A_pointer_maps_to_the_ground_point_under_it()
    {
        var p = new Vector2(300, 200);

        var ground = _v.Controller.MouseToGroundPlane(p);

        Assert.Equal(0f, ground.Y, 4);
        var back = _v.ScreenPointOf(ground);
        Assert.Equal(p.X, back.X, 2);
        Assert.Equal(p.Y, back.Y, 2);
    }

    /// <summary>
    /// Tilted up by 10 degrees, the ray through the centre never meets the ground. Callers get the
    /// origin then, which looks the same as a real hit there.
    /// </summary>
    [Fact]
    public void A_pointer_above_the_horizon_maps_to_the_origin()
    {
        _v.Camera.Transform.LocalRotation = Quat.Euler(-10, 0, 0);
        Assert.Equal(Vector3.Zero, _v.Controller.MouseToGroundPlane(StationView.Centre));
    }

    [Fact]
    public void A_destroyed_controller_lets_go_of_its_subscription_and_finishes_its_automatic_move()
    {
        // A second controller does not take over _pInstance while the first one lives, but it does
        // subscribe to the button event.
        var second = StationView.Make<InputController>("Second input", c => c._cameraRig = _v.Rig);
        Assert.Same(_v.Controller, InputController._pInstance);
        _v.Controller.AutoMoveCamera(new Vector3(2, 0, 2));
        _v.Host.Step();

        EngineObject.DestroyImmediate(_v.Controller.SceneObject);

        // Only one frame of the move has run, so the point can be in the middle only if the
        // destruction itself completed the move.
        Assert.True(Vector2.Distance(StationView.Centre, _v.ScreenPointOf(new Vector3(2, 0, 2))) < 0.5f);
        Assert.Null(InputController._pInstance);
        // The one handler left is the second controller's; once that goes too, the delegate is
        // null, which is why it is invoked with a null check.
        Assert.Single(InputController._OnUIButtonPressed!.GetInvocationList());
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Null(InputController._OnUIButtonPressed);
    }
}
