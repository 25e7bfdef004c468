using System.Numerics;

namespace Forecourt.Engine;

/// <summary>Draws a shared mesh with a shared material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    static readonly List<MeshRenderer> _all = new();
    Mesh? _mesh;
    Material? _material;
    bool _castShadows = true;
    bool _isStatic;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; Changed(); }
    }

    public Material? Material
    {
        get => _material;
        set { _material = value; Changed(); }
    }

    public bool CastShadows
    {
        get => _castShadows;
        set { _castShadows = value; Changed(); }
    }

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// Scenery that stays where it was put: the backend may draw it merged with the other static renderers of its
    /// material. It may still be shown and hidden; moving it while enabled is not seen.
    /// </summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            _isStatic = value;
            if (_enableDelivered) StaticVersion++;
        }
    }

    /// <summary>Rises whenever the set of enabled static renderers, or one of them, changes.</summary>
    public static int StaticVersion { get; private set; }

    /// <summary>
    /// Rises whenever any renderer is enabled or disabled, or an enabled one gets another mesh, material or shadow
    /// setting: what the renderers draw is the same while it holds, wherever their transforms went.
    /// </summary>
    public static int Version { get; private set; }

    /// <summary>Renderers that are enabled and active, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> Visible => _all;

    internal static void ResetAll()
    {
        _all.Clear();
        StaticVersion++;
        Version++;
    }

    void Changed()
    {
        if (!_enableDelivered) return;
        Version++;
        if (_isStatic) StaticVersion++;
    }

    protected internal override void OnEnable()
    {
        _all.Add(this);
        Version++;
        if (_isStatic) StaticVersion++;
    }

    protected internal override void OnDisable()
    {
        _all.Remove(this);
        Version++;
        if (_isStatic) StaticVersion++;
    }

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
