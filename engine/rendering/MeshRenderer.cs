using System.Numerics;

namespace Forecourt.Engine;

/// <summary>Draws a shared mesh with a shared material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    static readonly List<MeshRenderer> _all = new();

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Renderers that are enabled and active, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> Visible => _all;

    internal static void ResetAll() => _all.Clear();

    protected internal override void OnEnable() => _all.Add(this);
    protected internal override void OnDisable() => _all.Remove(this);

    /// <summary>World-space bounding sphere of the mesh, for culling.</summary>
    public bool TryGetWorldBounds(out Vector3 center, out float radius)
    {
        center = default;
        radius = 0;
        if (Mesh is null) return false;
        var m = Transform.LocalToWorldMatrix;
        var localCenter = (Mesh.BoundsMin + Mesh.BoundsMax) / 2;
        float localRadius = (Mesh.BoundsMax - Mesh.BoundsMin).Length() / 2;
        center = Vector3.Transform(localCenter, m);
        var s = Transform.LossyScale;
        radius = localRadius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return true;
    }
}
