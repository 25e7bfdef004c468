using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Builds meshes from faces. Flat faces get their own vertices so low-poly shapes shade with crisp edges.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _vertices = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uvs = new();
    readonly List<ushort> _indices = new();

    public int VertexCount => _vertices.Count;

    public ushort AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return (ushort)(_vertices.Count - 1);
    }

    public void AddTriangle(ushort a, ushort b, ushort c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat triangle, counter-clockwise seen from the side its normal points to.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Mathf.NormalizeSafe(Vector3.Cross(b - a, c - a));
        AddTriangle(AddVertex(a, n), AddVertex(b, n), AddVertex(c, n));
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from outside.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Mathf.NormalizeSafe(Vector3.Cross(b - a, c - a));
        ushort ia = AddVertex(a, n, new Vector2(0, 0)), ib = AddVertex(b, n, new Vector2(1, 0));
        ushort ic = AddVertex(c, n, new Vector2(1, 1)), id = AddVertex(d, n, new Vector2(0, 1));
        AddTriangle(ia, ib, ic);
        AddTriangle(ia, ic, id);
    }

    /// <summary>A flat convex polygon (a fan), counter-clockwise seen from outside.</summary>
    public void AddFlatPolygon(ReadOnlySpan<Vector3> points)
    {
        for (int i = 1; i + 1 < points.Length; i++) AddFlatTriangle(points[0], points[i], points[i + 1]);
    }

    /// <summary>An axis-aligned box between two corners, added to this builder.</summary>
    public void AddBox(Vector3 min, Vector3 max)
    {
        Vector3 p000 = new(min.X, min.Y, min.Z), p100 = new(max.X, min.Y, min.Z), p010 = new(min.X, max.Y, min.Z), p110 = new(max.X, max.Y, min.Z);
        Vector3 p001 = new(min.X, min.Y, max.Z), p101 = new(max.X, min.Y, max.Z), p011 = new(min.X, max.Y, max.Z), p111 = new(max.X, max.Y, max.Z);
        AddFlatQuad(p001, p101, p111, p011); // +z
        AddFlatQuad(p100, p000, p010, p110); // -z
        AddFlatQuad(p101, p100, p110, p111); // +x
        AddFlatQuad(p000, p001, p011, p010); // -x
        AddFlatQuad(p011, p111, p110, p010); // +y
        AddFlatQuad(p000, p100, p101, p001); // -y
    }

    public Mesh Build(string name) => new(name, _vertices.ToArray(), _normals.ToArray(), _indices.ToArray(), _uvs.ToArray());
}
