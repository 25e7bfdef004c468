using System.Numerics;

namespace Forecourt.Desktop;

/// <summary>
/// The sun's orthographic view for the shadow map, fitted to what the camera sees rather than to the whole
/// scene, so the map's texels are spent on the visible forecourt. Its side moves in whole steps and its centre
/// in whole texels, so panning the camera leaves the shadows' edges still instead of crawling.
/// </summary>
public static class SunView
{
    /// <summary>The fitted side grows and shrinks in steps of this many world units, so a zoom only changes it now and then.</summary>
    public const float SideStep = 4f;

    /// <summary>The widest the map ever covers, in world units (a far-reaching view is cut to it).</summary>
    public const float MaxSide = 300f;

    /// <summary>
    /// The sun's view-projection (row vectors, OpenGL clip space) covering where the camera can see a shadow
    /// land: the camera's view between the ground (y = 0) and the casters' top, inside the casters' reach.
    /// </summary>
    /// <param name="sunDirection">The way the sunlight travels, unit length.</param>
    /// <param name="cameraViewProjection">The camera's view times projection (OpenGL clip space).</param>
    /// <param name="castersMin">The low corner of the box around every shadow caster.</param>
    /// <param name="castersMax">The high corner of that box.</param>
    /// <param name="mapSize">The shadow map's side in texels.</param>
    public static Matrix4x4 Fit(Vector3 sunDirection, in Matrix4x4 cameraViewProjection, Vector3 castersMin, Vector3 castersMax, int mapSize)
    {
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Turned only, never moved with the camera, so the texel grid stays where it is.
        var lightView = Matrix4x4.CreateLookAt(Vector3.Zero, sunDirection, up);

        // The casters, in the sun's view: nothing outside them can be shadowed, and all of them must be in depth.
        var casterLo = new Vector3(float.MaxValue);
        var casterHi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? castersMin.X : castersMax.X, (i & 2) == 0 ? castersMin.Y : castersMax.Y, (i & 4) == 0 ? castersMin.Z : castersMax.Z);
            var p = Vector3.Transform(corner, lightView);
            casterLo = Vector3.Min(casterLo, p);
            casterHi = Vector3.Max(casterHi, p);
        }

        var lo = new Vector2(casterLo.X, casterLo.Y);
        var hi = new Vector2(casterHi.X, casterHi.Y);
        if (Matrix4x4.Invert(cameraViewProjection, out var toWorld))
        {
            var seenLo = new Vector2(float.MaxValue);
            var seenHi = new Vector2(float.MinValue);
            float top = MathF.Max(castersMax.Y, 0f);
            for (int i = 0; i < 4; i++)
            {
                float x = (i & 1) == 0 ? -1f : 1f, y = (i & 2) == 0 ? -1f : 1f;
                var near = Unproject(new Vector3(x, y, -1f), toWorld);
                var far = Unproject(new Vector3(x, y, 1f), toWorld);
                // Where this edge of the view passes through the layer the shadows can fall in.
                for (int j = 0; j < 2; j++)
                {
                    float height = j == 0 ? 0f : top;
                    float t = far.Y == near.Y ? 1f : Math.Clamp((height - near.Y) / (far.Y - near.Y), 0f, 1f);
                    var p = Vector3.Transform(Vector3.Lerp(near, far, t), lightView);
                    seenLo = Vector2.Min(seenLo, new Vector2(p.X, p.Y));
                    seenHi = Vector2.Max(seenHi, new Vector2(p.X, p.Y));
                }
            }
            var cutLo = Vector2.Max(lo, seenLo);
            var cutHi = Vector2.Min(hi, seenHi);
            if (cutLo.X < cutHi.X && cutLo.Y < cutHi.Y)
            {
                lo = cutLo;
                hi = cutHi;
            }
        }

        float side = MathF.Min(MathF.Ceiling(MathF.Max(MathF.Max(hi.X - lo.X, hi.Y - lo.Y), SideStep) / SideStep) * SideStep, MaxSide);
        float texel = side / Math.Max(1, mapSize);
        var centre = (lo + hi) / 2;
        centre = new Vector2(MathF.Floor(centre.X / texel) * texel, MathF.Floor(centre.Y / texel) * texel);

        // Depth in front of the sun's eye is -z; a little room either side so no caster is cut.
        float n = -casterHi.Z - 1f, f = -casterLo.Z + 1f;
        float half = side / 2;
        var proj = new Matrix4x4(
            1f / half, 0, 0, 0,
            0, 1f / half, 0, 0,
            0, 0, -2f / (f - n), 0,
            -centre.X / half, -centre.Y / half, -(f + n) / (f - n), 1);
        return lightView * proj;
    }

    static Vector3 Unproject(Vector3 ndc, in Matrix4x4 toWorld)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1f), toWorld);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
