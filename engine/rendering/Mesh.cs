/*
 * Holds triangle geometry in parallel arrays and keeps an axis-aligned box around it, from which
 * MeshRenderer derives its culling sphere. The constructor checks the arrays against each other
 * and computes the box. Array contents stay editable afterwards, so a round of edits has to end
 * with MarkChanged, which refreshes the box and raises the version.
 */
using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Triangle mesh data, shared by every renderer that draws it. The backend uploads a mesh once and again
/// only when <see cref="Version"/> changes. Triangles wind counter-clockwise seen from outside.
/// </summary>
public sealed class Mesh
{
    /// <summary>
    /// Keeps the caller's arrays without copying them, so later writes to those arrays change this
    /// mesh.
    /// </summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, ushort[] indices, Vector2[]? uvs = null)
    {
        if (vertices.Length != normals.Length) throw new ArgumentException($"Mesh '{name}': {vertices.Length} vertices but {normals.Length} normals.");
        // Indices are ushort; at the full 65535 vertices the highest index is 65534.
        if (vertices.Length > ushort.MaxValue) throw new ArgumentException($"Mesh '{name}' has {vertices.Length} vertices; at most {ushort.MaxValue} are allowed.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a multiple of 3.");
        foreach (var i in indices)
            if (i >= vertices.Length) throw new ArgumentException($"Mesh '{name}': index {i} is past the {vertices.Length} vertices.");
        if (uvs is not null && uvs.Length != vertices.Length) throw new ArgumentException($"Mesh '{name}': {uvs.Length} uvs for {vertices.Length} vertices.");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        // Without uvs each vertex gets (0, 0), so Uvs still matches Vertices in length.
        Uvs = uvs ?? new Vector2[vertices.Length];
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public int Version { get; private set; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        // Index values are not checked again here, so edits to Indices must stay below the vertex
        // count.
        RecalculateBounds();
        Version++;
    }

    void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        // Starting from opposite extremes lets the first vertex replace both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public override string ToString() => $"Mesh '{Name}' ({Vertices.Length} vertices)";
}
