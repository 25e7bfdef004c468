/*
 * Casts rays from screen pixels onto planes, and checks which camera counts as the main one and in
 * what order cameras are listed. The plane tests project a known world point to the screen and
 * expect the ray through that pixel to bring it back. The camera list is shared by the whole
 * engine, so a host is made for each test and a new host empties the list. AssertNear comes from
 * CameraProjectionTests.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Camera;

using Camera = Forecourt.Engine.Camera;
using static CameraProjectionTests;

public sealed class CameraPlaneAndMainTests : IDisposable
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// Fixes the screen's centre at (640, 360), the pixel used below for the ray straight ahead.
    /// </summary>
    public CameraPlaneAndMainTests() => Screen.SetSize(1280, 720);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// From 10 up and 10 back, a 45 degree downward pitch sends the centre ray through the world
    /// origin.
    /// </summary>
    static Camera LookingDownAt45()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.EulerAngles = new Vector3(45, 0, 0);
        return cam;
    }

    [Fact]
    public void A_screen_point_lands_on_the_ground_plane_where_the_camera_sees_it()
    {
        var cam = LookingDownAt45();
        var ground = new Vector3(3, 0, 2);
        var screen = cam.WorldToScreenPoint(ground);

        Assert.True(cam.ScreenPointToWorldPointInRectangle(new Vector2(screen.X, screen.Y), Vector3.Zero, Vector3.UnitY, out var hit));
        AssertNear(ground, hit);

        Assert.True(cam.ScreenPointToWorldPointInRectangle(new Vector2(640, 360), Vector3.Zero, Vector3.UnitY, out var centre));
        AssertNear(Vector3.Zero, centre);
    }

    [Fact]
    public void A_screen_point_lands_on_a_tilted_canvas_plane_given_by_its_corners()
    {
        var cam = LookingDownAt45();
        // A canvas standing up at z = 5, turned 30 degrees about y.
        var rotation = Quat.Euler(0, 30, 0);
        var corner = new Vector3(1, 0, 5);
        var normal = Vector3.Transform(Vector3.UnitZ, rotation);
        // The offset has no z part before it is turned, so the point lies exactly in the canvas
        // plane.
        var onCanvas = corner + Vector3.Transform(new Vector3(2, 3, 0), rotation);
        var screen = cam.WorldToScreenPoint(onCanvas);

        Assert.True(cam.ScreenPointToWorldPointInRectangle(new Vector2(screen.X, screen.Y), corner, normal, out var hit));
        AssertNear(onCanvas, hit);
        Assert.Equal(0f, Vector3.Dot(hit - corner, normal), 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, -5f, 0f)]   // a plane edge-on to a level camera's centre ray
    [InlineData(0f, 0f, 1f, 0f, 0f, -5f)]   // a plane behind the camera
    public void No_point_when_the_ray_runs_along_the_plane_or_the_plane_is_behind(float nx, float ny, float nz, float px, float py, float pz)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        // The camera stands at the origin and looks along +z. With a normal of +y the ray never
        // nears the plane at y = -5, and the plane at z = -5 could only be met by going backwards.
        // Both give false and a zero point.
        bool found = cam.ScreenPointToWorldPointInRectangle(new Vector2(640, 360), new Vector3(px, py, pz), new Vector3(nx, ny, nz), out var world);
        Assert.False(found);
        Assert.Equal(Vector3.Zero, world);
    }

    [Fact]
    public void Without_a_camera_screen_pixels_are_world_units_on_the_plane()
    {
        // The pixel is taken as world x and y, and the depth is where a line along z meets the
        // plane, here z = 3.
        Assert.True(Camera.ScreenPointToWorldPointInRectangle(null, new Vector2(100, 200), new Vector3(0, 0, 3), -Vector3.UnitZ, out var world));
        Assert.Equal(new Vector3(100, 200, 3), world);
    }

    [Fact]
    public void Main_is_the_first_live_enabled_camera_tagged_main()
    {
        var untagged = new SceneObject("Side").AddComponent<Camera>();
        var first = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var second = new SceneObject("Main2") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // Coming back on puts a camera behind those already enabled, so second stays main: the
        // order is that of enabling, not of creation.
        first.Enabled = true;
        Assert.Same(second, Camera.Main);

        // The destroyed camera must stop being main at once, with no frame run in between.
        EngineObject.Destroy(second.SceneObject);
        Assert.Same(first, Camera.Main);
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.NotNull(untagged);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_a_reset_forgets_them()
    {
        var high = new SceneObject("UI").AddComponent<Camera>();
        high.Depth = 5;
        var low = new SceneObject("World").AddComponent<Camera>();
        low.Depth = -1;
        // Its depth is left at the default, which falls between -1 and 5. The cameras are made out
        // of order so that creation order can't pass for depth order.
        var mid = new SceneObject("Mid").AddComponent<Camera>();
        var all = new List<Camera>();

        Camera.GetAllCameras(all);
        Assert.Equal([low, mid, high], all);

        new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        using var fresh = new HeadlessHost();
        // The list still holds three cameras from before, so an empty result also shows that the
        // call clears it first.
        Camera.GetAllCameras(all);
        Assert.Empty(all);
        Assert.Null(Camera.Main);
    }
}
