/*
 * Checks sphere queries and raycasts against shapes whose answers can be worked out by hand:
 * turned, scaled, filtered by layer, changed or copied. The two tables feed theories that build
 * one shape per row from its name and compare a single query. The other tests set up small scenes
 * and query them without stepping a frame, so changes must take effect at once. Phys is an alias
 * because the plain name Physics would mean the enclosing test namespace. Each test creates its
 * own host before making any collider.
 */
using System.Numerics;
using Phys = Forecourt.Engine.Physics;

namespace Forecourt.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Small enough to catch a wrong face or cap, and wide enough for the five-digit constants in
    /// the ray table.
    /// </summary>
    const float Tol = 1e-4f;

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The text before the first comma picks the scene and the rest only describes the row. Each
    /// probe lies just inside or outside. The diagonal corner probe is 0.75 - 0.707 = 0.043 from
    /// the corner, within its 0.05. For the capsule cap's side, the cap centre is at x = 2 - 0.5 =
    /// 1.5, so the point (1.9, 0.45, 0) is √(0.4² + 0.45²) = 0.602 from it, beyond 0.5 + 0.01.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> SphereCases => new()
    {
        // A box 4 long along x turned 90° about y runs along z.
        { "turned box, along its length", new Vector3(0, 0, 1.95f), 0.1f, true },
        { "turned box, where its length was", new Vector3(1.95f, 0, 0), 0.1f, false },
        // A unit box under a parent scaled (1, 3, 1) reaches y = 1.5.
        { "scaled box, inside the scaled reach", new Vector3(0, 1.45f, 0), 0.1f, true },
        { "scaled box, beyond it", new Vector3(0, 1.65f, 0), 0.1f, false },
        // A unit box turned 45° about y has a corner at x = 0.707 and a face 0.5 out along (1, 0, 1)/√2,
        // which the point (0.5, 0, 0.5), 0.707 out, clears by 0.207.
        { "diagonal box, at the corner", new Vector3(0.75f, 0, 0), 0.05f, true },
        { "diagonal box, off the face", new Vector3(0.5f, 0, 0.5f), 0.18f, false },
        { "diagonal box, reaching the face", new Vector3(0.5f, 0, 0.5f), 0.23f, true },
        // Sphere of radius 0.5 scaled by 2 at its largest axis.
        { "scaled sphere", new Vector3(0, 0, 0.95f), 0.01f, true },
        { "scaled sphere, beyond", new Vector3(0, 0, 1.05f), 0.01f, false },
        // Capsule 4 long along x, radius 0.5.
        { "capsule end cap", new Vector3(1.95f, 0, 0), 0.01f, true },
        { "capsule cap's side", new Vector3(1.9f, 0.45f, 0), 0.01f, false },
        { "capsule side", new Vector3(0, 0.55f, 0), 0.1f, true },
        { "capsule side, beyond", new Vector3(0, 0, 0.65f), 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void CheckSphere_follows_the_placed_shape(string shape, Vector3 position, float radius, bool touches)
    {
        using var host = new HeadlessHost();
        // A name without a comma is used whole. The capsule rows reach the default case, and so
        // would a misspelled name, which would then quietly be tested against a capsule.
        switch (shape.Split(',')[0])
        {
            case "turned box":
                Make.Box("b", Vector3.Zero, new Vector3(4, 1, 1)).Transform.Rotation = Quat.Euler(0, 90, 0);
                break;
            case "scaled box":
                var parent = new SceneObject("parent");
                parent.Transform.LocalScale = new Vector3(1, 3, 1);
                // The box has to take on its parent's scale: half its height, 0.5, times 3 gives
                // the reach of 1.5 in the table.
                Make.Box("b", Vector3.Zero).Transform.SetParent(parent.Transform, false);
                break;
            case "diagonal box":
                Make.Box("b", Vector3.Zero).Transform.Rotation = Quat.Euler(0, 45, 0);
                break;
            case "scaled sphere":
                // The largest factor, 2, applies to the radius and gives 1. The probes sit on the
                // z axis at 0.95 and 1.05, on either side of that.
                Make.Sphere("s", Vector3.Zero, 0.5f).Transform.LocalScale = new Vector3(1, 0.5f, 2);
                break;
            default:
                // Height 4 includes both caps, so the ends are at x = -2 and x = 2.
                Make.Capsule("c", Vector3.Zero, 0.5f, 4, 0);
                break;
        }
        Assert.Equal(touches, Phys.CheckSphere(position, radius, LayerMask.Everything));
    }

    [Fact]
    public void Queries_see_only_mask_layers_and_colliders_taking_part()
    {
        using var host = new HeadlessHost();
        var onTwo = Make.Box("two", Vector3.Zero, layer: 2);
        var trigger = Make.Box("trigger", Vector3.Zero, trigger: true, layer: 3);
        var disabled = Make.Box("disabled", Vector3.Zero, layer: 2);
        disabled.Enabled = false;
        var inactive = Make.Box("inactive", Vector3.Zero, layer: 2);
        inactive.SceneObject.SetActive(false);
        var destroyed = Make.Box("destroyed", Vector3.Zero, layer: 2);
        // No step follows, so the destroyed object must drop out of the queries at once, like the
        // disabled and inactive ones.
        EngineObject.Destroy(destroyed.SceneObject);
        // Filled beforehand to show that the query replaces the list's contents: with appending,
        // the first result would hold three entries.
        var found = new List<Collider> { onTwo, onTwo };

        Assert.Equal(1, Phys.OverlapSphere(Vector3.Zero, 0.1f, LayerMask.Of(2), found));
        Assert.Equal(new Collider[] { onTwo }, found);
        // With every layer allowed, the trigger counts as well as the solid box; the three that
        // take no part stay out.
        Assert.Equal(2, Phys.OverlapSphere(Vector3.Zero, 0.1f, LayerMask.Everything, found));
        Assert.Contains(trigger, found);
        Assert.False(Phys.CheckSphere(Vector3.Zero, 0.1f, LayerMask.Of(4)));
        Assert.True(Phys.CheckSphere(Vector3.Zero, 0.1f, LayerMask.Of(3)));
        Assert.True(Phys.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10, LayerMask.Of(3)));
        Assert.Same(trigger, hit.Collider);

        // Changing the layer of the object takes effect at once.
        onTwo.SceneObject.Layer = 4;
        Assert.True(Phys.CheckSphere(Vector3.Zero, 0.1f, LayerMask.Of(4)));
        Assert.False(Phys.CheckSphere(Vector3.Zero, 0.1f, LayerMask.Of(2)));
    }

    /// <summary>
    /// Distances are in world units whatever the length of the direction: the first row's direction
    /// has length 3, yet the hit is at 5 - 0.5 = 4.5. In the last row the ray rises at x = 0.3 into
    /// the lower cap, centred at y = -1.5. It meets the cap √(0.5² - 0.3²) = 0.4 below that, at y =
    /// -1.9, after 8.1 units, with the normal (0.3, -0.4) / 0.5 = (0.6, -0.8).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3, Vector3> RayCases => new()
    {
        // shape, origin, direction, distance, point, normal
        { "box", new Vector3(0, 5, 0), new Vector3(0, -3, 0), 4.5f, new Vector3(0, 0.5f, 0), Vector3.UnitY },
        { "box", new Vector3(-5, 0.2f, 0.1f), Vector3.UnitX, 4.5f, new Vector3(-0.5f, 0.2f, 0.1f), -Vector3.UnitX },
        // Turned 45° about z, the box is met on its +y face at x = -(0.5 - 0.2·0.707)/0.707.
        { "tilted box", new Vector3(-5, 0.2f, 0), Vector3.UnitX, 5 - 0.50711f, new Vector3(-0.50711f, 0.2f, 0), new Vector3(-0.70711f, 0.70711f, 0) },
        { "scaled sphere", new Vector3(-5, 0, 0), Vector3.UnitX, 4, new Vector3(-1, 0, 0), -Vector3.UnitX },
        { "capsule", new Vector3(0, 10, 0), -Vector3.UnitY, 8, new Vector3(0, 2, 0), Vector3.UnitY },
        { "capsule", new Vector3(-5, 1, 0), Vector3.UnitX, 4.5f, new Vector3(-0.5f, 1, 0), -Vector3.UnitX },
        { "capsule", new Vector3(0.3f, -10, 0), Vector3.UnitY, 10 - 1.5f - 0.4f, new Vector3(0.3f, -1.9f, 0), new Vector3(0.6f, -0.8f, 0) },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_reports_point_normal_and_distance(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 point, Vector3 normal)
    {
        using var host = new HeadlessHost();
        // The capsule stands upright here, with direction 1 and ends at y = -2 and y = 2, unlike
        // the one lying along x in the sphere cases.
        Collider target = shape switch
        {
            "box" => Make.Box("b", Vector3.Zero),
            "tilted box" => Make.Box("b", Vector3.Zero),
            "scaled sphere" => Make.Sphere("s", Vector3.Zero, 0.5f),
            _ => Make.Capsule("c", Vector3.Zero, 0.5f, 4, 1),
        };
        if (shape == "tilted box") target.Transform.Rotation = Quat.Euler(0, 0, 45);
        // Radius 0.5 doubled is 1, so a ray from x = -5 meets the sphere after 4 units.
        if (shape == "scaled sphere") target.Transform.LocalScale = new Vector3(2, 2, 2);

        Assert.True(Phys.Raycast(origin, direction, out var hit, 100, LayerMask.Everything));
        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        AssertNear(point, hit.Point);
        AssertNear(normal, hit.Normal);
    }

    [Fact]
    public void Raycast_takes_the_nearest_mask_hit_within_the_distance()
    {
        using var host = new HeadlessHost();
        // The front faces along the ray lie at 2.5 for near, 5.5 for middle and 8.5 for far.
        var near = Make.Box("near", new Vector3(3, 0, 0), layer: 1);
        var middle = Make.Sphere("middle", new Vector3(6, 0, 0), 0.5f, layer: 2);
        Make.Box("far", new Vector3(9, 0, 0), layer: 2);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.True(Phys.Raycast(ray, out var hit, float.PositiveInfinity, LayerMask.Everything));
        Assert.Same(near, hit.Collider);
        // The mask is applied before the nearest hit is chosen; otherwise the box in front would
        // block the sphere behind it.
        Assert.True(Phys.Raycast(ray, out hit, float.PositiveInfinity, LayerMask.Of(2)));
        Assert.Same(middle, hit.Collider);
        Assert.Equal(5.5f, hit.Distance, 4);

        Assert.True(Phys.Raycast(ray, out hit, 2.5f, LayerMask.Everything)); // the limit itself still hits
        Assert.False(Phys.Raycast(ray, out hit, 2.4f, LayerMask.Everything));
        // A miss also resets the out value, so the collider from the earlier hit does not linger.
        Assert.Null(hit.Collider);
        // A negative limit simply finds nothing and does not throw, unlike the NaN limit in the
        // misuse test. The two calls after it miss because everything lies behind the ray, or on
        // other layers.
        Assert.False(Phys.Raycast(ray, out _, -1f, LayerMask.Everything));
        Assert.False(Phys.Raycast(new Ray(Vector3.Zero, -Vector3.UnitX), out _, 100, LayerMask.Everything));
        Assert.False(Phys.Raycast(ray, out _, 100, LayerMask.Of(5)));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_hits_it_at_its_origin()
    {
        using var host = new HeadlessHost();
        var big = Make.Box("big", Vector3.Zero, new Vector3(4, 4, 4));
        big.Transform.Rotation = Quat.Euler(10, 20, 30);
        Make.Box("beyond", new Vector3(0, 0, 1.5f), new Vector3(0.5f, 0.5f, 0.5f));
        // About 0.37 from the centre, while the cube's faces are 2 away, so the point is inside
        // whatever the rotation.
        var origin = new Vector3(0.2f, -0.3f, 0.1f);

        Assert.True(Phys.Raycast(origin, Vector3.UnitZ, out var hit, 10, LayerMask.Everything));
        Assert.Same(big, hit.Collider);
        // From inside there is no surface to report, so the hit has distance exactly 0, the origin
        // as its point, and a normal facing back along the ray.
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(origin, hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void Queries_reject_misuse_clearly()
    {
        using var host = new HeadlessHost();
        // Radii must be neither negative nor NaN, and the result list must not be null.
        Assert.Throws<ArgumentOutOfRangeException>(() => Phys.CheckSphere(Vector3.Zero, -1, LayerMask.Everything));
        Assert.Throws<ArgumentOutOfRangeException>(() => Phys.OverlapSphere(Vector3.Zero, float.NaN, LayerMask.Everything, new List<Collider>()));
        Assert.Throws<ArgumentNullException>(() => Phys.OverlapSphere(Vector3.Zero, 1, LayerMask.Everything, null!));
        // A zero direction gives no line to follow; the message has to name the argument at fault.
        var e = Assert.Throws<ArgumentException>(() => Phys.Raycast(Vector3.Zero, Vector3.Zero, out _, 1, LayerMask.Everything));
        Assert.Contains("direction", e.Message);
        Assert.Throws<ArgumentException>(() => Phys.Raycast(Vector3.Zero, Vector3.UnitX, out _, float.NaN, LayerMask.Everything));
        var box = Make.Box("b", Vector3.Zero);
        // One negative component is enough to refuse the whole size. Capsule directions end at 2
        // and layers at 31, so 3 and 32 are the first values refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector3(1, -1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.SceneObject.AddComponent<CapsuleCollider>().Direction = 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => Phys.IgnoreLayerCollision(0, 32));
    }

    [Fact]
    public void Shape_changes_and_moves_show_in_the_next_query()
    {
        using var host = new HeadlessHost();
        var box = Make.Box("b", Vector3.Zero);
        // With radius 0.1 the probe covers z from 1.1 to 1.3. The box's far end goes from 0.5 to
        // 1.5 with the new size, to -0.5 with the shifted centre, and back to 1.5 after the move,
        // so the answers alternate.
        var p = new Vector3(0, 0, 1.2f);
        Assert.False(Phys.CheckSphere(p, 0.1f, LayerMask.Everything));
        box.Size = new Vector3(1, 1, 3);
        Assert.True(Phys.CheckSphere(p, 0.1f, LayerMask.Everything));
        box.Center = new Vector3(0, 0, -2);
        Assert.False(Phys.CheckSphere(p, 0.1f, LayerMask.Everything));
        box.Transform.Position = new Vector3(0, 0, 2);
        Assert.True(Phys.CheckSphere(p, 0.1f, LayerMask.Everything));
        // The centre of -2 and the position of 2 cancel out, so the bounds lie around the origin
        // with the full size of 3 along z.
        AssertNear(new Vector3(0, 0, 0), box.Bounds.Center);
        AssertNear(new Vector3(1, 1, 3), box.Bounds.Size);
    }

    [Fact]
    public void A_copied_collider_is_a_separate_collider_with_the_same_shape()
    {
        using var host = new HeadlessHost();
        var box = Make.Box("template", Vector3.Zero, new Vector3(2, 1, 1), trigger: true);
        // The template stays in the scene, so two colliders exist from here on, and they overlap
        // until the copy is moved.
        var copy = EngineObject.Instantiate(box.SceneObject).GetComponent<BoxCollider>()!;
        copy.Transform.Position = new Vector3(10, 0, 0);
        var found = new List<Collider>();

        Assert.Equal(new Vector3(2, 1, 1), copy.Size);
        Assert.True(copy.IsTrigger);
        // The copy covers x from 9 to 11 and the template from -1 to 1, so each probe near an end
        // finds exactly one. A unit-sized copy would end at 10.5 and miss the first.
        Assert.Equal(1, Phys.OverlapSphere(new Vector3(10.9f, 0, 0), 0.05f, LayerMask.Everything, found));
        Assert.Same(copy, found[0]);
        Assert.Equal(1, Phys.OverlapSphere(new Vector3(0.9f, 0, 0), 0.05f, LayerMask.Everything, found));
        Assert.Same(box, found[0]);
    }
}
