using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Copies of meshes, each moved by its own matrix, gathered into one vertex list: many parts that keep still
/// relative to one another become one draw. Normals go through the inverse transpose, so scaled boxes keep
/// their faces' normals. One merger holds at most <see cref="MaxVertices"/> vertices (16-bit indices);
/// <see cref="AppendTo"/> starts the next one when a mesh would not fit.
/// </summary>
public sealed class MeshMerger
{
    public const int MaxVertices = ushort.MaxValue;

    readonly List<Vector3> _vertices = new(), _normals = new();
    readonly List<Vector2> _uvs = new();
    readonly List<ushort> _indices = new();

    public int VertexCount => _vertices.Count;

    /// <summary>The box around every vertex appended so far (empty: min above max).</summary>
    public Vector3 Min { get; private set; } = new(float.MaxValue);
    public Vector3 Max { get; private set; } = new(float.MinValue);

    /// <summary>Adds <paramref name="mesh"/>'s triangles moved by <paramref name="transform"/> (row vectors, as System.Numerics).</summary>
    public void Append(Mesh mesh, in Matrix4x4 transform)
    {
        if (_vertices.Count + mesh.Vertices.Length > MaxVertices)
            throw new InvalidOperationException($"Merging mesh '{mesh.Name}' would pass {MaxVertices} vertices in one mesh; start another merger (AppendTo does).");
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int start = _vertices.Count;
        var min = Min;
        var max = Max;
        for (int v = 0; v < mesh.Vertices.Length; v++)
        {
            var p = Vector3.Transform(mesh.Vertices[v], transform);
            _vertices.Add(p);
            _normals.Add(Mathf.NormalizeSafe(Vector3.TransformNormal(mesh.Normals[v], normalMatrix)));
            _uvs.Add(mesh.Uvs[v]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Min = min;
        Max = max;
        foreach (ushort index in mesh.Indices) _indices.Add((ushort)(start + index));
    }

    /// <summary>Appends to the last merger of <paramref name="mergers"/>, or to a new one when there is none or it is full.</summary>
    public static void AppendTo(List<MeshMerger> mergers, Mesh mesh, in Matrix4x4 transform)
    {
        if (mergers.Count == 0 || mergers[^1].VertexCount + mesh.Vertices.Length > MaxVertices) mergers.Add(new MeshMerger());
        mergers[^1].Append(mesh, transform);
    }

    public Vector3[] Vertices() => _vertices.ToArray();
    public Vector3[] Normals() => _normals.ToArray();
    public Vector2[] Uvs() => _uvs.ToArray();
    public ushort[] Indices() => _indices.ToArray();

    public Mesh ToMesh(string name) => new(name, Vertices(), Normals(), Indices(), Uvs());
}
