/*
 * Checks that a camera's ways of mapping between world, viewport and screen agree with one
 * another, for perspective and orthographic views. A shared set of poses is run through the direct
 * conversions and their inverses, through screen rays, and through the view and projection
 * matrices. Further tests pin down absolute facts, such as which way is up and what the field of
 * view measures, which a round trip alone would miss. Screen size is engine-wide state that the
 * conversions read, so the constructor sets it before a camera is made.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Camera;

using Camera = Forecourt.Engine.Camera;

public sealed class CameraProjectionTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public CameraProjectionTests() => Screen.SetSize(1280, 720);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets both the orthographic size and the field of view, so the flag alone decides which kind
    /// of projection a test gets.
    /// </summary>
    static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 8f;
        cam.FieldOfView = 50f;
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        return cam;
    }

    /// <summary>
    /// Columns are orthographic, position, Euler angles and world point. The points must lie in
    /// front of their camera, or the test's first check fails.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> Poses => new()
    {
        { false, Vector3.Zero, Vector3.Zero, new Vector3(1, 2, 10) },
        { false, new Vector3(3, 12, -9), new Vector3(50, 20, 0), new Vector3(2, 0, 4) },
        { false, new Vector3(-4, 2, 6), new Vector3(-10, 200, 15), new Vector3(-6, 1, -3) },
        { true, Vector3.Zero, Vector3.Zero, new Vector3(-3, 2, 10) },
        { true, new Vector3(0, 20, -20), new Vector3(45, -30, 0), new Vector3(1, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_and_back_round_trips_and_the_screen_ray_passes_through_the_point(bool ortho, Vector3 position, Vector3 euler, Vector3 world)
    {
        var cam = MakeCamera(ortho, position, euler);

        // Z carries the depth from the camera, without which the way back to a world point would
        // be ambiguous.
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0, "the point should be in front of the camera");
        AssertNear(world, cam.ScreenToWorldPoint(screen));

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // This is the distance along the ray only if the direction has unit length. GetPoint then
        // returns to the world point only if the ray really passes through it.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0, "the point should lie ahead of the ray's origin");
        AssertNear(world, ray.GetPoint(along));

        var viewport = cam.WorldToViewportPoint(world);
        AssertNear(screen, cam.ViewportToScreenPoint(viewport));
        AssertNear(viewport, cam.ScreenToViewportPoint(screen));
        AssertNear(world, cam.ViewportToWorldPoint(viewport));
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_matrices_give_the_same_screen_point_as_the_projection_and_depth_runs_minus_one_to_one(bool ortho, Vector3 position, Vector3 euler, Vector3 world)
    {
        var cam = MakeCamera(ortho, position, euler);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        var viewProjection = cam.ViewMatrix * cam.ProjectionMatrix;

        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var viewport = cam.WorldToViewportPoint(world);
        // Viewport coordinates run from 0 to 1 and these from -1 to 1, so 0.5 becomes 0 and 1
        // stays 1.
        Assert.Equal(viewport.X * 2 - 1, ndc.X, 4);
        Assert.Equal(viewport.Y * 2 - 1, ndc.Y, 4);
        // Viewport depth is the plain view-space distance in world units, not the -1 to 1 depth of
        // the matrices.
        Assert.Equal(viewport.Z, Vector3.Transform(world, cam.ViewMatrix).Z, 4);

        // Takes points on the camera's centre line, where the distance from the camera equals the
        // depth.
        float NdcDepthAt(float distance)
        {
            var p = Vector4.Transform(new Vector4(position + cam.Transform.Forward * distance, 1), viewProjection);
            return p.Z / p.W;
        }
        Assert.Equal(-1f, NdcDepthAt(cam.NearClipPlane), 3);
        Assert.Equal(1f, NdcDepthAt(cam.FarClipPlane), 2);
        Assert.True(NdcDepthAt(10) < NdcDepthAt(20), "farther points must get larger depth");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_right_and_up_appear_on_the_screen_right_and_top(bool ortho)
    {
        var cam = MakeCamera(ortho, Vector3.Zero, Vector3.Zero);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));

        AssertNear(new Vector3(640, 360, 10), centre);
        Assert.True(right.X > 640 && Math.Abs(right.Y - 360) < 1e-3, $"right went to {right}");
        // Screen y grows upward, so a higher point has a larger y.
        Assert.True(up.Y > 360 && Math.Abs(up.X - 640) < 1e-3, $"up went to {up}");
    }

    [Fact]
    public void The_field_of_view_is_the_vertical_angle_of_the_screen()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 90f;
        // At distance 10 a 90 degree view is 20 units high: the top edge is at y = 10.
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0, 10, 10)).Y, 2);
        // Sideways uses the same scale as upward: 10 units are 360 pixels, so x is 1000, still
        // inside the wider screen.
        Assert.Equal(640f + 360f, cam.WorldToScreenPoint(new Vector3(10, 0, 10)).X, 2);
    }

    [Theory]
    [InlineData(false, 30f, 0f)]
    [InlineData(false, 60f, 45f)]
    [InlineData(true, 90f, 0f)]
    public void The_centre_of_the_screen_looks_along_the_camera_forward(bool ortho, float pitch, float yaw)
    {
        var cam = MakeCamera(ortho, new Vector3(2, 10, -5), new Vector3(pitch, yaw, 0));

        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        AssertNear(cam.Transform.Forward, ray.Direction);
        // Rays begin on the near plane rather than at the camera's position.
        AssertNear(cam.Transform.Position + cam.Transform.Forward * cam.NearClipPlane, ray.Origin);
    }

    [Fact]
    public void A_point_behind_the_camera_gets_a_negative_depth()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);
    }

    [Fact]
    public void The_screen_size_changes_the_aspect_and_the_projection()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var before = cam.WorldToViewportPoint(new Vector3(1, 0, 5));
        // The vertical view stays the same and the width shrinks to match it. At distance 5 a 50
        // degree view is 2.33 units from centre to edge in height, so x = 1 moves from about 0.62
        // to 0.71 across the viewport.
        Screen.SetSize(720, 720);
        var after = cam.WorldToViewportPoint(new Vector3(1, 0, 5));

        Assert.Equal(1f, cam.Aspect);
        Assert.True(after.X > before.X, "a narrower screen shows less to the sides");
        Assert.Equal(360f, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).X, 3);
    }

    /// <summary>
    /// The allowed distance grows with the size of the expected vector, since float error does too:
    /// for (640, 360, 10), of length about 734, it is about 0.73. At length 1 or less it is the
    /// plain tolerance.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        float scale = MathF.Max(1f, expected.Length());
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * scale, $"expected {expected}, got {actual}");
    }
}
