using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// A capsule around <see cref="Center"/> (local space) along the local axis <see cref="Direction"/>
/// (0 x, 1 y, 2 z). <see cref="Height"/> is the full length including the end caps; a height below twice the
/// radius gives a sphere. The length scales with the world scale along the axis, the radius with the larger
/// of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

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
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, $"A capsule radius can't be negative or NaN (on '{Name}').");
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, $"A capsule height can't be negative or NaN (on '{Name}').");
            _height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, $"A capsule direction is 0 (x), 1 (y) or 2 (z) (on '{Name}').");
            _direction = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape BuildWorldShape(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        float along = s[_direction];
        float across = MathF.Max(s[(_direction + 1) % 3], s[(_direction + 2) % 3]);
        float radius = _radius * across;
        float half = MathF.Max(0f, _height * along * 0.5f - radius);
        var axis = Vector3.Zero;
        axis[_direction] = 1f;
        axis = Vector3.Transform(axis, t.Rotation) * half;
        var c = t.TransformPoint(_center);
        return WorldShape.Round(c - axis, c + axis, radius);
    }
}
