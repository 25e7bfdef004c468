using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>Uploads each engine mesh to the GPU once (again only after it changes).</summary>
internal sealed class MeshCache : IDisposable
{
    readonly Dictionary<Engine.Mesh, (RL.Mesh Gpu, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);

    public RL.Mesh Get(Engine.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version) return entry.Gpu;
        if (entry.Gpu.VaoId != 0) RL.Raylib.UnloadMesh(entry.Gpu);
        var gpu = Upload(mesh);
        _meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    static unsafe RL.Mesh Upload(Engine.Mesh mesh)
    {
        var gpu = new RL.Mesh(mesh.Vertices.Length, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var v = gpu.VerticesAs<System.Numerics.Vector3>();
        var n = gpu.NormalsAs<System.Numerics.Vector3>();
        var t = gpu.TexCoordsAs<System.Numerics.Vector2>();
        var idx = gpu.IndicesAs<ushort>();
        mesh.Vertices.CopyTo(v);
        mesh.Normals.CopyTo(n);
        mesh.Uvs.CopyTo(t);
        mesh.Indices.CopyTo(idx);
        RL.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _meshes.Values) RL.Raylib.UnloadMesh(gpu);
        _meshes.Clear();
    }
}
