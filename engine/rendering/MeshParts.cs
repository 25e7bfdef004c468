using System.Numerics;

namespace Forecourt.Engine;

/// <summary>Builds a model out of shapes: each part is an object of its own with its mesh, material, place, size and turn.</summary>
public static class MeshParts
{
    /// <summary>
    /// A part under <paramref name="parent"/> (a root object when null) at <paramref name="position"/> and
    /// <paramref name="scale"/> in its parent's space, turned by <paramref name="euler"/> degrees.
    /// </summary>
    public static MeshRenderer Part(Transform? parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var o = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (euler != default) o.Transform.LocalRotation = Quat.Euler(euler);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
