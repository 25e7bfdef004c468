/*
 * Checks that MergedParts bakes many placed parts into few meshes without changing how the model
 * looks. Tests add unit boxes to a builder made for a root object, call Build once, and inspect
 * the renderers it returns: their points and normals, their grouping, their place under the root,
 * and the split at the vertex limit. A part built alone by MeshParts.Part serves as the reference
 * for where the points belong.
 */
using System.Numerics;
using Forecourt.Engine.Tests.Core;

namespace Forecourt.Engine.Tests.Rendering;

/// <summary>A model drawn merged: one renderer per material and shadow setting, each part where it would stand on its own.</summary>
public sealed class MergedPartsTests : EngineTest
{
    /// <summary>
    /// Two materials are enough to tell groups apart; tests compare them by name or by reference.
    /// </summary>
    static readonly Material Paint = new("Paint", new Color(0.8f, 0.1f, 0.1f)), Glass = new("Glass", new Color(0.2f, 0.3f, 0.4f));

    public static TheoryData<string, Vector3, Vector3, Vector3> Placements => new()
    {
        { "moved", new(0.3f, 0.6f, -1.2f), Vector3.One, Vector3.Zero },
        { "scaled unevenly", Vector3.Zero, new(1.8f, 0.6f, 4f), Vector3.Zero },
        { "turned on its side, as a wheel", new(-0.86f, 0.36f, 1.35f), new(0.72f, 0.3f, 0.72f), new(0, 0, 90) },
        { "turned about every axis", new(1, 2, 3), new(0.5f, 2f, 1f), new(30, -45, 10) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_merged_part_has_the_points_and_face_directions_of_the_same_part_on_its_own(string what, Vector3 position, Vector3 scale, Vector3 euler)
    {
        var alone = MeshParts.Part(null, "Alone", Primitives.UnitBox, Paint, position, scale, euler);
        // The root stays at the origin, unturned and unscaled, so the merged points, which are
        // relative to it, can be compared directly with the lone part's world points.
        var root = new SceneObject("Model").Transform;
        var merged = new MergedParts(root);
        merged.Add(Primitives.UnitBox, Paint, position, scale, euler);
        var mesh = Assert.Single(merged.Build()).Mesh!;

        var m = alone.Transform.LocalToWorldMatrix;
        // Comparing by index also requires that merging keeps the source mesh's vertex order.
        for (int i = 0; i < Primitives.UnitBox.Vertices.Length; i++)
            Assert.True(Vector3.Distance(Vector3.Transform(Primitives.UnitBox.Vertices[i], m), mesh.Vertices[i]) < 1e-4f, $"{what}: vertex {i}");
        // A box's faces are flat: each corner's normal is its face's, however unevenly the box was stretched.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            // The cross product of two edges gives the direction the triangle's winding faces.
            // Stretching tilts normals differently from points, so normals carried along like
            // points would fail in the uneven cases.
            var face = Vector3.Normalize(Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]] - a, mesh.Vertices[mesh.Indices[t + 2]] - a));
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Distance(face, mesh.Normals[mesh.Indices[t + k]]) < 1e-3f, $"{what}: triangle {t / 3} faces {face}, its normal says {mesh.Normals[mesh.Indices[t + k]]}");
        }
    }

    [Fact]
    public void Parts_share_a_renderer_by_material_and_shadow_setting_in_the_order_first_added()
    {
        var root = new SceneObject("Car").Transform;
        var car = new MergedParts(root);
        // The first and third parts share a group although Glass comes between them; the fourth
        // has the same material but casts no shadows, so it gets its own. Four parts thus make
        // three renderers.
        car.Add(Primitives.UnitBox, Paint, new(0, 0.6f, 0), new(1.8f, 0.6f, 4f));
        car.Add(Primitives.UnitBox, Glass, new(0, 1.2f, 0), new(1.6f, 0.5f, 2f));
        car.Add(Primitives.UnitBox, Paint, new(0, 1.5f, 0), new(1.7f, 0.1f, 1.8f));
        car.Add(Primitives.UnitBox, Paint, new(0, 0.3f, 2f), new(0.3f, 0.1f, 0.1f), castShadows: false);

        var renderers = car.Build();

        Assert.Equal([("Paint", true, 2), ("Glass", true, 1), ("Paint", false, 1)],
            renderers.Select(r => (r.Material!.Name, r.CastShadows, r.Mesh!.Vertices.Length / Primitives.UnitBox.Vertices.Length)));
        Assert.All(renderers, r => Assert.Equal(root, r.Transform.Parent));
        // The root has no other children, so the parts themselves leave no objects behind.
        Assert.Equal(renderers.Count, root.ChildCount);
    }

    [Fact]
    public void The_merged_model_draws_where_its_root_is_moved_and_turned()
    {
        var root = new SceneObject("Car").Transform;
        var car = new MergedParts(root);
        car.Add(Primitives.UnitBox, Paint, new(0, 0, 2f), Vector3.One);
        var body = Assert.Single(car.Build());

        // The root moves only after Build, so the merged mesh has to follow it as a child and not
        // hold world positions.
        root.SetPositionAndRotation(new Vector3(10, 0, -5), Quat.Euler(0, 90, 0));

        // The part sat 2 ahead of the root; turned to face +x, ahead is +x.
        Assert.True(body.TryGetWorldBounds(out var centre, out _));
        // The offset (0, 0, 2) turned by 90 degrees becomes (2, 0, 0), and added to (10, 0, -5)
        // gives (12, 0, -5).
        Assert.True(Vector3.Distance(new Vector3(12, 0, -5), centre) < 1e-4f, $"drawn at {centre}");
    }

    [Fact]
    public void A_look_past_one_meshs_vertex_limit_goes_on_in_another_renderer_of_the_same_material()
    {
        var root = new SceneObject("Many").Transform;
        var merged = new MergedParts(root);
        // Integer division gives the number of whole boxes that fit: a limit of 100 with 24 points
        // a box would give 4. The loop runs to fit inclusive, so exactly one box is too many.
        int perPart = Primitives.UnitBox.Vertices.Length, fit = MeshMerger.MaxVertices / perPart;
        for (int i = 0; i <= fit; i++) merged.Add(Primitives.UnitBox, Paint, new(i, 0, 0), Vector3.One);

        var renderers = merged.Build();

        // The box that does not fit moves over whole; its vertices are not divided between two
        // meshes.
        Assert.Equal([fit * perPart, perPart], renderers.Select(r => r.Mesh!.Vertices.Length));
        Assert.All(renderers, r => Assert.Same(Paint, r.Material));
    }
}
