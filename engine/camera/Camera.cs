using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// A camera: it looks along its own +z with its +x to the screen's right and +y up, and covers the whole
/// screen (<see cref="Screen"/>). Matrices use the System.Numerics row-vector convention of
/// <see cref="Transform"/>:
/// <code>clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix)</code>
/// <list type="bullet">
/// <item><see cref="ViewMatrix"/> maps world to view space: x right, y up, z forward (the distance in front
/// of the camera), from the camera's position and rotation only (its scale is ignored).</item>
/// <item><see cref="ProjectionMatrix"/> maps view space to OpenGL clip space: after the divide by w, x and y
/// run -1..1 from the screen's left and bottom edges to its right and top, and z runs -1 at the near plane to
/// +1 at the far plane (so the usual "less" depth test keeps the nearest). Perspective sets w = view z.
/// Nothing is mirrored, so a face's winding as the camera sees it is kept.</item>
/// <item>For OpenGL, the sixteen floats M11, M12, ... M44 in that order are the column-major form of the
/// column-vector matrix: upload them unchanged with transpose = false; the column-vector product P·V is
/// <c>ViewMatrix * ProjectionMatrix</c> here. Raylib's matrix type is laid out the other way round, so it
/// takes <c>Matrix4x4.Transpose</c> of these.</item>
/// </list>
/// Screen points are pixels (origin bottom-left, y up) with z the distance in front of the camera in world
/// units; viewport points are the same with x and y in 0..1.
/// </summary>
public sealed class Camera : Component, IUiCamera
{
    public const string MainCameraTag = "MainCamera";

    static readonly List<Camera> _enabled = new();

    float _fieldOfView = 60f;
    float _near = 0.3f;
    float _far = 1000f;
    float _orthographicSize = 5f;

    internal static void ResetAll() => _enabled.Clear();

    /// <summary>The first live, enabled camera whose object is tagged <see cref="MainCameraTag"/>.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in _enabled)
                if (Alive(c) && c.SceneObject.Tag == MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the live, enabled cameras in drawing order (by <see cref="Depth"/>, then enabling order).</summary>
    public static void GetAllCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in _enabled)
        {
            if (!Alive(c)) continue;
            int i = into.Count;
            while (i > 0 && into[i - 1].Depth > c.Depth) i--;
            into.Insert(i, c);
        }
    }

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees, kept within 0.01..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Mathf.Clamp(Finite(value), 0.01f, 179f);
    }

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = MathF.Max(Finite(value), 1e-4f);
    }

    /// <summary>Distance of the near plane, at least 0.01.</summary>
    public float NearClipPlane
    {
        get => _near;
        set => _near = MathF.Max(Finite(value), 0.01f);
    }

    /// <summary>Distance of the far plane; always at least a little beyond the near plane.</summary>
    public float FarClipPlane
    {
        get => MathF.Max(_far, _near + 0.01f);
        set => _far = Finite(value);
    }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Drawing order: lower depths draw first, higher ones over them.</summary>
    public float Depth { get; set; }

    /// <summary>The layers this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;
    public float Aspect => (float)Screen.Width / Screen.Height;

    static float Finite(float v) => float.IsFinite(v) ? v : throw new ArgumentException($"A camera setting must be a finite number, got {v}.");

    // ---- matrices -------------------------------------------------------------------------------

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(camToWorld, out var view);
            return view;
        }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane;
            if (Orthographic)
            {
                float h = _orthographicSize;
                return new Matrix4x4(
                    1f / (h * Aspect), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float cot = 1f / MathF.Tan(_fieldOfView * Mathf.Deg2Rad / 2f);
            return new Matrix4x4(
                cot / Aspect, 0, 0, 0,
                0, cot, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    // ---- projections ----------------------------------------------------------------------------

    /// <summary>
    /// The viewport point of a world point: x, y in 0..1 across the screen, z its distance in front of the
    /// camera (negative behind it, where x and y come out mirrored).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        Vector2 ndc;
        if (Orthographic) ndc = new Vector2(v.X / (_orthographicSize * Aspect), v.Y / _orthographicSize);
        else
        {
            float depth = MathF.Abs(v.Z) < 1e-7f ? 1e-7f : v.Z;
            float tan = MathF.Tan(_fieldOfView * Mathf.Deg2Rad / 2f);
            ndc = new Vector2(v.X / (depth * tan * Aspect), v.Y / (depth * tan));
        }
        return new Vector3((ndc.X + 1f) / 2f, (ndc.Y + 1f) / 2f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport x, y and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float x = viewport.X * 2f - 1f, y = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 view;
        if (Orthographic) view = new Vector3(x * _orthographicSize * Aspect, y * _orthographicSize, z);
        else
        {
            float tan = MathF.Tan(_fieldOfView * Mathf.Deg2Rad / 2f);
            view = new Vector3(x * z * tan * Aspect, y * z * tan, z);
        }
        var t = Transform;
        return t.Position + Vector3.Transform(view, t.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Screen.Width, screen.Y / Screen.Height, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z);

    /// <summary>The ray from the near plane through a viewport point, away from the camera.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane));
        var direction = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / Screen.Width, screen.Y / Screen.Height));

    /// <summary>
    /// Where the ray through a screen point meets the plane through <paramref name="planePoint"/> with
    /// <paramref name="planeNormal"/> (a canvas rectangle's plane). False, with <paramref name="world"/> zero,
    /// when the ray runs along the plane or the plane is behind the camera.
    /// </summary>
    public bool ScreenPointToWorldPointInRectangle(Vector2 screen, Vector3 planePoint, Vector3 planeNormal, out Vector3 world) =>
        ScreenPointToWorldPointInRectangle(this, screen, planePoint, planeNormal, out world);

    /// <summary>
    /// As the instance form; without a camera (a canvas drawn straight onto the screen, whose world units are
    /// pixels) the point is where the line through (x, y) along z meets the plane.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(Camera? camera, Vector2 screen, Vector3 planePoint, Vector3 planeNormal, out Vector3 world)
    {
        world = Vector3.Zero;
        Vector3 origin, direction;
        if (camera is null)
        {
            origin = new Vector3(screen, 0f);
            direction = Vector3.UnitZ;
        }
        else
        {
            var ray = camera.ScreenPointToRay(screen);
            origin = ray.Origin;
            direction = ray.Direction;
        }
        float denom = Vector3.Dot(direction, planeNormal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(planePoint - origin, planeNormal) / denom;
        if (camera is not null && t < 0f) return false;
        world = origin + direction * t;
        return true;
    }

    // ---- registry -------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    protected internal override void OnDisable() => _enabled.Remove(this);

    bool IUiCamera.TryScreenPointToRay(Vector2 screenPoint, out Ray ray)
    {
        ray = ScreenPointToRay(screenPoint);
        return true;
    }

    bool IUiCamera.TryWorldToScreenPoint(Vector3 worldPoint, out Vector2 screenPoint)
    {
        var p = WorldToScreenPoint(worldPoint);
        screenPoint = new Vector2(p.X, p.Y);
        return p.Z > 0f;
    }

    float IUiCamera.DepthOf(Vector3 worldPoint) => WorldToViewportPoint(worldPoint).Z;
}
