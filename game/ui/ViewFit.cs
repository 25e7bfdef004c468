using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// The geometry of a camera carried by a rig on the ground: how far back the camera must stand, and where the rig,
/// so that a set of world points and floating rectangles fills a part of the screen; which patch of ground the view
/// covers; and where the rig must go for a world point to show at a chosen screen point. The camera keeps its
/// turn; only its distance along its own line to the rig and the rig's place on the ground change.
/// </summary>
public static class ViewFit
{
    /// <summary>Enough for the fit to settle to well under a pixel; each round projects every point once.</summary>
    const int MaxRounds = 60;

    /// <summary>The screen rectangle (pixels, origin bottom-left) that holds every point and every rectangle's corners; false when one is behind the camera.</summary>
    public static bool TryGetScreenBounds(Camera camera, ReadOnlySpan<Vector3> points, ReadOnlySpan<RectTransform> rects, out Rect bounds)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        bool Add(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            if (p.Z <= 0f) return false;
            xMin = MathF.Min(xMin, p.X); yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X); yMax = MathF.Max(yMax, p.Y);
            return true;
        }

        bounds = default;
        foreach (var point in points)
            if (!Add(point)) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var rect in rects)
        {
            if (!EngineObject.Alive(rect)) continue;
            rect.GetWorldCorners(corners);
            foreach (var corner in corners)
                if (!Add(corner)) return false;
        }
        if (xMin > xMax) return false;
        bounds = Rect.MinMax(xMin, yMin, xMax, yMax);
        return true;
    }

    /// <summary>
    /// Moves the rig over the ground and the camera along its line to the rig until the points and rectangles fill
    /// <paramref name="into"/> (screen pixels) in one direction and sit in its middle in the other. Returns the
    /// camera's distance from the rig; the camera's other settings (its field of view) stay as they are.
    /// </summary>
    public static float Fit(Camera camera, Transform rig, ReadOnlySpan<Vector3> points, ReadOnlySpan<RectTransform> rects, Rect into, float distance)
    {
        var direction = Vector3.Normalize(camera.Transform.LocalPosition);
        for (int round = 0; round < MaxRounds; round++)
        {
            camera.Transform.LocalPosition = direction * distance;
            if (!TryGetScreenBounds(camera, points, rects, out var bounds))
            {
                // Something is behind the camera: back off and measure again.
                distance *= 1.5f;
                continue;
            }
            float scale = MathF.Max(bounds.Width / into.Width, bounds.Height / into.Height);
            var shift = Vector3.Zero;
            if (TryGroundPoint(camera, bounds.Center, out var at) && TryGroundPoint(camera, into.Center, out var wanted)) shift = at - wanted;
            rig.Position += new Vector3(shift.X, 0f, shift.Z);
            distance *= Mathf.Clamp(scale, 0.5f, 2f);
            if (MathF.Abs(scale - 1f) < 1e-4f && shift.LengthSquared() < 1e-6f) break;
        }
        camera.Transform.LocalPosition = direction * distance;
        return distance;
    }

    /// <summary>Where the ray through a screen point meets the ground (y = 0); false for a ray that does not go down.</summary>
    public static bool TryGroundPoint(Camera camera, Vector2 screenPoint, out Vector3 ground) => TryPlanePoint(camera, screenPoint, 0f, out ground);

    /// <summary>Where the ray through a screen point meets the level plane at <paramref name="height"/>; false when it never does in front of the camera.</summary>
    public static bool TryPlanePoint(Camera camera, Vector2 screenPoint, float height, out Vector3 point)
    {
        point = Vector3.Zero;
        var ray = camera.ScreenPointToRay(screenPoint);
        float toPlane = height - ray.Origin.Y;
        if (ray.Direction.Y == 0f || toPlane / ray.Direction.Y < 0f) return false;
        point = ray.Origin + ray.Direction * (toPlane / ray.Direction.Y);
        return true;
    }

    /// <summary>
    /// The patch of ground the whole screen covers, as the smallest and largest x and z of the ground under its four
    /// corners, relative to <paramref name="origin"/>; false when a corner looks above the horizon.
    /// </summary>
    public static bool TryGetFootprint(Camera camera, Vector3 origin, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (int corner = 0; corner < 4; corner++)
        {
            var screen = new Vector2((corner & 1) * Screen.Width, (corner >> 1) * Screen.Height);
            if (!TryGroundPoint(camera, screen, out var ground)) return false;
            var flat = new Vector2(ground.X - origin.X, ground.Z - origin.Z);
            min = Vector2.Min(min, flat);
            max = Vector2.Max(max, flat);
        }
        return true;
    }

    /// <summary>
    /// How far the rig must move over the ground for <paramref name="world"/> to show at <paramref name="screenPoint"/>
    /// (exact for a rig that only slides: the camera's rays keep their directions); false when that screen point looks
    /// away from the point's height.
    /// </summary>
    public static bool TryGetShiftTo(Camera camera, Vector3 world, Vector2 screenPoint, out Vector3 shift)
    {
        shift = Vector3.Zero;
        if (!TryPlanePoint(camera, screenPoint, world.Y, out var there)) return false;
        shift = new Vector3(world.X - there.X, 0f, world.Z - there.Z);
        return true;
    }
}
