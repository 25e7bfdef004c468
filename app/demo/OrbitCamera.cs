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
            if (_lastPinch > 0) Distance = Mathf.Clamp(Distance * _lastPinch / MathF.Max(d, 1f), MinDistance, MaxDistance);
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
                var delta = Input.PointerDelta;
                Target -= Mathf.NormalizeSafe(right) * delta.X * scale + Mathf.NormalizeSafe(forward) * delta.Y * scale;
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
