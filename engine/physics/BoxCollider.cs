/*
 * Supplies the box shape that Collider caches: both setters call ShapeChanged, so the next read of
 * WorldShape rebuilds it through BuildWorldShape.
 */
using System.Numerics;

namespace Forecourt.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            // The negated form also rejects NaN, which fails every >= test; zero passes.
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A box size can't be negative or NaN (on '{Name}').");
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Absolute scale keeps half extents nonnegative on mirrored objects: size 2 at scale -3 gives
    /// 3.
    /// </summary>
    private protected override WorldShape BuildWorldShape(Transform t) =>
        WorldShape.Box(t.TransformPoint(_center), t.Rotation, _size * Vector3.Abs(t.LossyScale) * 0.5f);
}
