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

    /// <summary>Brings the batches up to date; costs nothing while no static renderer changed.</summary>
    public void Refresh()
    {
        if (_builtVersion == MeshRenderer.StaticVersion) return;
        _builtVersion = MeshRenderer.StaticVersion;
        Unload();
        var groups = new Dictionary<(Material, bool, int, int), MeshGroup>();
        var renderers = MeshRenderer.Visible;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsStatic || r.Mesh is not { } mesh || r.Material is not { } material || !r.IsActiveAndEnabled) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) / 2, m);
            var key = (material, r.CastShadows, (int)MathF.Floor(centre.X / PatchSize), (int)MathF.Floor(centre.Z / PatchSize));
            if (!groups.TryGetValue(key, out var group)) groups[key] = group = new MeshGroup();
            group.Add(mesh, m);
        }
        foreach (var ((material, cast, _, _), group) in groups)
            foreach (var part in group.Parts)
                _batches.Add(new Batch(MeshCache.Upload(part.Vertices.ToArray(), part.Normals.ToArray(), part.Uvs.ToArray(), part.Indices.ToArray()),
                    material, cast, (part.Min + part.Max) / 2, (part.Max - part.Min).Length() / 2));
        // Small things first, the wide ground last: where they cover it, its pixels fail the depth test early and
        // are never shaded.
        _batches.Sort(static (a, b) => a.Radius.CompareTo(b.Radius));
    }

    /// <summary>The merged triangles of one key, cut into meshes that fit 16-bit indices.</summary>
    sealed class MeshGroup
    {
        public readonly List<Part> Parts = new();

        public void Add(Mesh mesh, Matrix4x4 toWorld)
        {
            if (Parts.Count == 0 || Parts[^1].Vertices.Count + mesh.Vertices.Length > ushort.MaxValue) Parts.Add(new Part());
            var part = Parts[^1];
            int start = part.Vertices.Count;
            for (int v = 0; v < mesh.Vertices.Length; v++)
            {
                var p = Vector3.Transform(mesh.Vertices[v], toWorld);
                part.Vertices.Add(p);
                part.Normals.Add(Mathf.NormalizeSafe(Vector3.TransformNormal(mesh.Normals[v], Inverse(toWorld))));
                part.Uvs.Add(mesh.Uvs[v]);
                part.Min = Vector3.Min(part.Min, p);
                part.Max = Vector3.Max(part.Max, p);
            }
            foreach (ushort index in mesh.Indices) part.Indices.Add((ushort)(start + index));
        }

        /// <summary>Normals go through the inverse transpose, so scaled boxes keep their faces' normals.</summary>
        static Matrix4x4 Inverse(Matrix4x4 m)
        {
            Matrix4x4.Invert(m, out var inverse);
            return Matrix4x4.Transpose(inverse);
        }
    }

    sealed class Part
    {
        public readonly List<Vector3> Vertices = new(), Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<ushort> Indices = new();
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);
    }

    void Unload()
    {
        foreach (var b in _batches) RL.Raylib.UnloadMesh(b.Gpu);
        _batches.Clear();
    }

    public void Dispose() => Unload();
}
