using System.Numerics;
using Forecourt.Desktop;

namespace Forecourt.App.Tests;

/// <summary>The sun's view for the shadow map: it covers what the camera sees of the ground, and its texels stay put while the camera pans.</summary>
[Collection(InProcess.Name)]
public class SunViewTests
{
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));
    // Casters spread well beyond the view, as the trees around a station are.
    static readonly Vector3 CastersMin = new(-150, 0, -150), CastersMax = new(150, 8, 150);

    /// <summary>A camera looking down at the ground from the side, as the station's does.</summary>
    static Matrix4x4 CameraAt(Vector3 target)
    {
        var eye = target + new Vector3(33f, 42f, 0f);
        var view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY);
        // OpenGL clip space (z -1..1), as the engine's cameras give it.
        var d3d = Matrix4x4.CreatePerspectiveFieldOfView(45f * MathF.PI / 180f, 16f / 9f, 10f, 220f);
        var toGl = new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);
        return view * d3d * toGl;
    }

    [Theory]
    [InlineData(0f, 0f, 1024)]
    [InlineData(37.3f, -12.9f, 2048)]
    public void Every_point_of_the_ground_the_camera_sees_lands_inside_the_map(float x, float z, int size)
    {
        var camera = CameraAt(new Vector3(x, 0, z));
        var sun = SunView.Fit(Sun, camera, CastersMin, CastersMax, size);
        Matrix4x4.Invert(camera, out var toWorld);

        for (float u = -1; u <= 1; u += 0.25f)
            for (float v = -1; v <= 1; v += 0.25f)
            {
                var near = Unproject(new Vector3(u, v, -1), toWorld);
                var far = Unproject(new Vector3(u, v, 1), toWorld);
                var ground = Vector3.Lerp(near, far, near.Y / (near.Y - far.Y));
                var p = Vector4.Transform(new Vector4(ground, 1), sun);
                Assert.True(MathF.Abs(p.X) <= 1 && MathF.Abs(p.Y) <= 1 && MathF.Abs(p.Z) <= 1, $"ground point {ground} at {p} in the sun's view");
            }
    }

    [Fact]
    public void The_map_covers_the_view_not_the_whole_scene_so_its_texels_are_finer()
    {
        var sun = SunView.Fit(Sun, CameraAt(Vector3.Zero), CastersMin, CastersMax, 1024);

        // The sun's view only turns the world, so one world unit along its x axis is 2 / side in the map.
        float side = 2f / new Vector3(sun.M11, sun.M21, sun.M31).Length();
        Assert.InRange(side, 40f, 150f);
    }

    [Fact]
    public void Panning_the_camera_moves_the_map_by_whole_texels_only()
    {
        const int size = 1024;
        var world = new Vector3(3.3f, 0.5f, -7.1f);
        double Fraction(Vector3 target)
        {
            var p = Vector4.Transform(new Vector4(world, 1), SunView.Fit(Sun, CameraAt(target), CastersMin, CastersMax, size));
            double texel = (p.X * 0.5 + 0.5) * size;
            return texel - Math.Floor(texel);
        }

        double start = Fraction(Vector3.Zero);
        foreach (var pan in new[] { new Vector3(0.37f, 0, 0), new Vector3(-5.2f, 0, 3.9f), new Vector3(11f, 0, -0.05f) })
            Assert.Equal(start, Fraction(pan), 2);
    }

    static Vector3 Unproject(Vector3 ndc, in Matrix4x4 toWorld)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1f), toWorld);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
