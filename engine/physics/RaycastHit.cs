using System.Numerics;

namespace Forecourt.Engine;

/// <summary>What a ray hit: the collider, the world point, the surface normal there and the distance from the ray's origin.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}
