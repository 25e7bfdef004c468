using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// Looks at a point on the ground from a distance: one finger (or the mouse) drags the point around,
/// a pinch (or the wheel) zooms.
/// </summary>
internal sealed class OrbitCamera : Component
{
    public Vector3 Target;
    public float Distance = 26f;
    public float MinDistance = 8f;
    public float MaxDistance = 60f;
    public float Pitch = 38f;
    public float Yaw = 20f;
    /// <summary>How far from the origin the looked-at point may be dragged, along x and z.</summary>
    public float PanLimit = 60f;
    float _lastPinch;
    bool _dragOnUi;

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        if (Input.TouchCount >= 2)
        {
            var a = Input.GetTouch(0).Position;
            var b = Input.GetTouch(1).Position;
            float d = Vector2.Distance(a, b);
            if (!float.IsFinite(d)) d = 0f;
            if (_lastPinch > 0 && d > 0) Distance = Mathf.Clamp(Distance * _lastPinch / MathF.Max(d, 1f), MinDistance, MaxDistance);
            _lastPinch = d;
        }
        else
        {
            _lastPinch = 0;
            // A press that lands on a button belongs to the button, not to the camera.
            if (Input.PointerPressed) _dragOnUi = EventSystem.IsPointerOverUi();
            if (Input.PointerHeld && !Input.PointerPressed && !_dragOnUi && Input.PointerDelta != Vector2.Zero)
            {
                // Drag the ground under the pointer: world units per pixel grow with the distance.
                float scale = Distance * PortraitFactor() * 0.0013f;
                var right = Transform.Right with { Y = 0 };
                var forward = Transform.Forward with { Y = 0 };
                // Whatever arrives (a script may send 1e38), the point stays over the ground near the station.
                var delta = Vector2.Clamp(Input.PointerDelta, new Vector2(-10_000f), new Vector2(10_000f));
                if (float.IsNaN(delta.X) || float.IsNaN(delta.Y)) delta = Vector2.Zero;
                Target -= Mathf.NormalizeSafe(right) * delta.X * scale + Mathf.NormalizeSafe(forward) * delta.Y * scale;
                Target = new Vector3(Mathf.Clamp(Target.X, -PanLimit, PanLimit), Target.Y, Mathf.Clamp(Target.Z, -PanLimit, PanLimit));
            }
        }
        Place();
    }

    void Place()
    {
        var rotation = Quat.Euler(Pitch, Yaw, 0);
        Transform.Rotation = rotation;
        Transform.Position = Target - Vector3.Transform(Vector3.UnitZ, rotation) * Distance * PortraitFactor();
    }

    /// <summary>A tall window sees less across; step back so about as much of the ground fits.</summary>
    static float PortraitFactor()
    {
        float aspect = Screen.Width / (float)Screen.Height;
        return aspect >= 16f / 9f ? 1f : MathF.Sqrt(16f / 9f / aspect);
    }
}
