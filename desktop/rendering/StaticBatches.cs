using System.Numerics;
using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// The static scenery merged into few meshes: one per material, shadow casting and patch of ground, in world
/// space, so the whole forecourt costs a few dozen draw calls instead of hundreds. Patches keep culling useful.
/// Rebuilt (at an event, such as an area being bought) whenever the set of static renderers changes.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Side of a ground patch: batches are cut along it so off-screen ones can be skipped.</summary>
    const float PatchSize = 32f;

    /// <summary>One draw: a merged mesh, the material it shares, and its bounding sphere for culling.</summary>
    public readonly record struct Batch(RL.Mesh Gpu, Material Material, bool CastShadows, Vector3 Centre, float Radius);

    readonly List<Batch> _batches = new();
    int _builtVersion = -1;

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>The box round every static shadow caster's bounding sphere (empty: min above max).</summary>
    public Vector3 CastersMin { get; private set; }
    public Vector3 CastersMax { get; private set; }

    /// <summary>Brings the batches up to date; costs nothing while no static renderer changed.</summary>
    public void Refresh()
    {
        if (_builtVersion == MeshRenderer.StaticVersion) return;
        _builtVersion = MeshRenderer.StaticVersion;
        Unload();
        var groups = new Dictionary<(Material, bool, int, int), List<MeshMerger>>();
        var castersMin = new Vector3(float.MaxValue);
        var castersMax = new Vector3(float.MinValue);
        var renderers = MeshRenderer.Visible;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsStatic && r.CastShadows && r.TryGetWorldBounds(out var c, out float rad))
            {
                castersMin = Vector3.Min(castersMin, c - new Vector3(rad));
                castersMax = Vector3.Max(castersMax, c + new Vector3(rad));
            }
            if (!r.IsStatic || r.Mesh is not { } mesh || r.Material is not { } material || !r.IsActiveAndEnabled) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) / 2, m);
            var key = (material, r.CastShadows, (int)MathF.Floor(centre.X / PatchSize), (int)MathF.Floor(centre.Z / PatchSize));
            if (!groups.TryGetValue(key, out var group)) groups[key] = group = new List<MeshMerger>();
            MeshMerger.AppendTo(group, mesh, m);
        }
        foreach (var ((material, cast, _, _), group) in groups)
            foreach (var part in group)
                _batches.Add(new Batch(MeshCache.Upload(part.Vertices(), part.Normals(), part.Uvs(), part.Indices()),
                    material, cast, (part.Min + part.Max) / 2, (part.Max - part.Min).Length() / 2));
        CastersMin = castersMin;
        CastersMax = castersMax;
        // Small things first, the wide ground last: where they cover it, its pixels fail the depth test early and
        // are never shaded.
        _batches.Sort(static (a, b) => a.Radius.CompareTo(b.Radius));
    }

    void Unload()
    {
        foreach (var b in _batches) RL.Raylib.UnloadMesh(b.Gpu);
        _batches.Clear();
    }

    public void Dispose() => Unload();
}
