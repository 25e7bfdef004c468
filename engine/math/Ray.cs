/*
 * Pairs an origin with a direction that the constructor normalises once, so GetPoint can take its
 * distance in world units.
 */
using System.Numerics;

namespace Forecourt.Engine;

/// <summary>A half-line; <see cref="Direction"/> is kept normalised.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Mathf.NormalizeSafe(direction);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    /// <summary>
    /// A negative distance gives a point behind the origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
