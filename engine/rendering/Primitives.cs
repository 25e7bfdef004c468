/*
 * Generates simple solids and a plane as Mesh objects. The factory methods take sizes and build a
 * new mesh on each call, while the Unit properties run a factory on first use through Lazy and
 * then hand out that same instance. Each factory fills a fresh MeshBuilder and ends in Build,
 * where the Mesh constructor rejects more than 65535 vertices. Box, plane and cone use flat faces,
 * the cylinder mixes smooth sides with flat caps, and sphere and capsule lay down rows of vertices
 * that StitchRings joins.
 */
using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Shared unit shapes, centred on the origin: box of side 1, cylinder and cone of diameter 1 and height 1,
/// sphere of diameter 1, capsule of diameter 1 and height 2, plane of 10 x 10 in x-z facing up.
/// Each is built once and shared; scale the transform to size them.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Everyone who reads the matching property gets this one instance, so editing its arrays
    /// alters each object drawn with it.
    /// </summary>
    static readonly Lazy<Mesh> _box = new(() => Box(Vector3.One, "Box"));
    static readonly Lazy<Mesh> _cylinder = new(() => Cylinder(0.5f, 1f, 16, "Cylinder"));
    static readonly Lazy<Mesh> _cone = new(() => Cone(0.5f, 1f, 16, "Cone"));
    static readonly Lazy<Mesh> _sphere = new(() => Sphere(0.5f, 16, 12, "Sphere"));
    static readonly Lazy<Mesh> _capsule = new(() => Capsule(0.5f, 2f, 16, 6, "Capsule"));
    static readonly Lazy<Mesh> _plane = new(() => Plane(10f, 10f, "Plane"));

    public static Mesh UnitBox => _box.Value;
    public static Mesh UnitCylinder => _cylinder.Value;
    public static Mesh UnitCone => _cone.Value;
    public static Mesh UnitSphere => _sphere.Value;
    public static Mesh UnitCapsule => _capsule.Value;
    public static Mesh UnitPlane => _plane.Value;

    public static Mesh Box(Vector3 size, string name = "Box")
    {
        // Each of the six faces has its own four vertices, giving 24 vertices and 12 triangles.
        var b = new MeshBuilder();
        b.AddBox(-size / 2, size / 2);
        return b.Build(name);
    }

    public static Mesh Plane(float width, float depth, string name = "Plane")
    {
        var b = new MeshBuilder();
        float x = width / 2, z = depth / 2;
        // Starting at the +z edge and going through +x makes the winding counter-clockwise from
        // above, so the normal is +y. There is no underside; uvs run from 0 to 1 across the whole
        // plane whatever its size.
        b.AddFlatQuad(new(-x, 0, z), new(x, 0, z), new(x, 0, -z), new(-x, 0, -z));
        return b.Build(name);
    }

    /// <summary>Upright cylinder, flat-shaded sides (low-poly look), base at y = -height/2.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, string name = "Cylinder")
    {
        var b = new MeshBuilder();
        float y0 = -height / 2, y1 = height / 2;
        // The ring buffers live on the stack and grow with segments, so keep that count modest.
        Span<Vector3> top = stackalloc Vector3[segments];
        Span<Vector3> bottom = stackalloc Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            // Angle 0 points to +z and grows towards +x, which is counter-clockwise seen from
            // above. With 16 segments each step is 22.5 degrees, and i = 4 lands on +x.
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius;
            top[i] = d + new Vector3(0, y1, 0);
            bottom[i] = d + new Vector3(0, y0, 0);
        }
        for (int i = 0; i < segments; i++)
        {
            // The modulo closes the ring: with 16 segments, side 15 joins point 15 to point 0.
            int j = (i + 1) % segments;
            // Smooth normals on the sides so round things read as round.
            var ni = Vector3.Normalize(new Vector3(bottom[i].X, 0, bottom[i].Z));
            var nj = Vector3.Normalize(new Vector3(bottom[j].X, 0, bottom[j].Z));
            // Neighbouring sides repeat the vertices on their common edge but give them equal
            // normals, so shading runs smoothly across it.
            ushort a = b.AddVertex(bottom[j], nj), c = b.AddVertex(bottom[i], ni), d = b.AddVertex(top[i], ni), e = b.AddVertex(top[j], nj);
            b.AddTriangle(c, a, d);
            b.AddTriangle(d, a, e);
        }
        // The caps add their own vertices with vertical normals, which keeps the rim crisp. A fan
        // over 16 points makes 14 triangles.
        b.AddFlatPolygon(top);
        Span<Vector3> rev = stackalloc Vector3[segments];
        // Reversing the order turns the winding round, so the bottom cap faces down.
        for (int i = 0; i < segments; i++) rev[i] = bottom[segments - 1 - i];
        b.AddFlatPolygon(rev);
        return b.Build(name);
    }

    public static Mesh Cone(float radius, float height, int segments, string name = "Cone")
    {
        var b = new MeshBuilder();
        float y0 = -height / 2;
        var apex = new Vector3(0, height / 2, 0);
        Span<Vector3> ring = stackalloc Vector3[segments];
        // Same direction round the ring as in Cylinder, so the sides wind outward and the base has
        // to be reversed below.
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            ring[i] = new Vector3(MathF.Sin(a) * radius, y0, MathF.Cos(a) * radius);
        }
        // The apex is added again for each side, because each flat side needs its own normal
        // there.
        for (int i = 0; i < segments; i++)
            b.AddFlatTriangle(ring[i], ring[(i + 1) % segments], apex);
        Span<Vector3> rev = stackalloc Vector3[segments];
        for (int i = 0; i < segments; i++) rev[i] = ring[segments - 1 - i];
        b.AddFlatPolygon(rev);
        return b.Build(name);
    }

    public static Mesh Sphere(float radius, int segments, int rings, string name = "Sphere")
    {
        var b = new MeshBuilder();
        // Rows run from the top pole (phi 0) to the bottom pole (phi pi), the order StitchRings
        // expects. With 12 rings and 16 segments that is 13 rows of 17 vertices, 221 in all.
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float phi = v * MathF.PI;
            // The last column repeats the first one's position but has u = 1, so a texture ends at
            // the seam instead of running backwards across the final segment.
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.AddVertex(n * radius, n, new Vector2(u, v));
            }
        }
        StitchRings(b, rings, segments);
        return b.Build(name);
    }

    /// <summary>Upright capsule: a cylinder of the given height minus the caps, with half-sphere ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings, string name = "Capsule")
    {
        var b = new MeshBuilder();
        // Half the straight part: height 2 and radius 0.5 give 0.5. A height below twice the
        // radius clamps to 0, so the result is a sphere taller than asked for.
        float half = MathF.Max(0f, height / 2 - radius);
        int rings = capRings * 2 + 1;
        for (int r = 0; r <= rings; r++)
        {
            // Rings 0..capRings are the top cap, the rest the bottom cap; the gap between is the straight part.
            bool topCap = r <= capRings;
            // The equator is laid down twice, once per cap. With capRings 6, rows 6 and 7 both
            // have phi = pi/2 but sit at +half and -half, and stitching them forms the straight
            // wall.
            float phi = topCap ? r * (MathF.PI / 2) / capRings : MathF.PI / 2 + (r - capRings - 1) * (MathF.PI / 2) / capRings;
            float yOff = topCap ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float theta = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.AddVertex(n * radius + new Vector3(0, yOff, 0), n);
            }
        }
        StitchRings(b, rings, segments);
        return b.Build(name);
    }

    /// <summary>Joins rings of (segments + 1) vertices, added top to bottom, into quads facing outward.</summary>
    static void StitchRings(MeshBuilder b, int rings, int segments)
    {
        // Indices count from 0, so the rows must be the first vertices in the builder.
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // a is on the upper row and c directly below it. With 16 segments, r = 1 and s = 2
                // give a = 19 and c = 36, hence triangles 19, 36, 37 and 19, 37, 20.
                ushort a = (ushort)(r * stride + s), c = (ushort)(a + stride);
                b.AddTriangle(a, c, (ushort)(c + 1));
                b.AddTriangle(a, (ushort)(c + 1), (ushort)(a + 1));
            }
    }
}
