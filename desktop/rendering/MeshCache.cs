using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>Uploads each engine mesh to the GPU once (again only after it changes).</summary>
internal sealed class MeshCache : IDisposable
{
    // Sized for every look of the station's models (each merged look is a mesh of its own), so the first sight of
    // a car or customer look in play uploads its mesh without growing the table.
    readonly Dictionary<Engine.Mesh, (RL.Mesh Gpu, int Version)> _meshes = new(256, ReferenceEqualityComparer.Instance);

    public RL.Mesh Get(Engine.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version) return entry.Gpu;
        // A mesh not seen before leaves entry at its default, with VaoId 0, so only a stale copy
        // is unloaded.
        if (entry.Gpu.VaoId != 0) RL.Raylib.UnloadMesh(entry.Gpu);
        var gpu = Upload(mesh);
        _meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    static RL.Mesh Upload(Engine.Mesh mesh) => Upload(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Indices);

    /// <summary>A new GPU mesh of these arrays (not kept in the cache: the caller unloads it).</summary>
    public static unsafe RL.Mesh Upload(System.Numerics.Vector3[] vertices, System.Numerics.Vector3[] normals, System.Numerics.Vector2[] uvs, ushort[] indices)
    {
        // Three indices make a triangle: 36 give 12. CopyTo below throws if an array is longer
        // than the buffer sized here.
        var gpu = new RL.Mesh(vertices.Length, indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var v = gpu.VerticesAs<System.Numerics.Vector3>();
        var n = gpu.NormalsAs<System.Numerics.Vector3>();
        var t = gpu.TexCoordsAs<System.Numerics.Vector2>();
        var idx = gpu.IndicesAs<ushort>();
        vertices.CopyTo(v);
        normals.CopyTo(n);
        uvs.CopyTo(t);
        indices.CopyTo(idx);
        RL.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _meshes.Values) RL.Raylib.UnloadMesh(gpu);
        _meshes.Clear();
    }
}
