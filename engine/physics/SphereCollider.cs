using System.Numerics;

namespace Forecourt.Engine;

/// <summary>A sphere around <see cref="Center"/> (local space); the radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, $"A sphere radius can't be negative or NaN (on '{Name}').");
            _radius = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape BuildWorldShape(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        var c = t.TransformPoint(_center);
        return WorldShape.Round(c, c, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
