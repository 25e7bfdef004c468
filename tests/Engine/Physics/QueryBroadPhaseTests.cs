/*
 * Compares sphere queries and raycasts with a direct test of every collider, and checks that a
 * change to a collider counts in the very next query. Scatter fills the scene from the seeded Rng,
 * All collects the colliders, and 300 random queries are answered twice: by Engine.Physics and by
 * ShapeOverlap or ShapeRaycast. No frame is stepped, so the queries must notice new and changed
 * colliders by themselves. The host is created before seeding, and the seed must come before
 * Scatter for a run to be repeatable.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.Physics;

/// <summary>The queries look only near themselves, yet must answer exactly as a test of every collider would.</summary>
public sealed class QueryBroadPhaseTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static float R(float min, float max) => Rng.Range(min, max);

    /// <summary>A station-like spread: many small shapes, a few large, one ground plane, some far away.</summary>
    static void Scatter(int count)
    {
        Make.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(R(-60, 60), R(0, 4), R(-60, 60));
            // Every second sphere is a trigger, because i % 8 == 0 holds for half of the multiples
            // of 4. Capsules use i % 3 as their direction and stay on layer 0; the other shapes
            // use it as their layer.
            switch (i % 4)
            {
                case 0: Make.Sphere($"s{i}", at, R(0.1f, 2f), trigger: i % 8 == 0, layer: i % 3); break;
                case 1: Make.Box($"b{i}", at, new Vector3(R(0.2f, 3), R(0.2f, 3), R(0.2f, 3)), layer: i % 3).Transform.Rotation = Quat.Euler(0, R(0, 90), 0); break;
                case 2: Make.Capsule($"c{i}", at, R(0.2f, 1f), R(1f, 4f), i % 3); break;
                default: Make.Box($"big{i}", at, new Vector3(R(5, 30), 1, R(5, 30)), layer: i % 3); break;
            }
        }
        // Thousands of units from the rest, so the search has to cope with a scene that is mostly
        // empty space.
        Make.Sphere("Far", new Vector3(5000, 0, -5000), 3f);
    }

    /// <summary>
    /// Looks only at root objects, which is enough because Scatter gives nothing a parent; a
    /// collider on a child would be missing from the expected results.
    /// </summary>
    static Collider[] All() => SceneManager.LoadedScenes.SelectMany(s => s.RootObjects).SelectMany(o => o.GetComponents<Collider>()).ToArray();

    [Theory]
    [InlineData(1, 200)]
    [InlineData(2, 40)]
    [InlineData(3, 500)]
    public void Sphere_queries_and_rays_agree_with_a_test_of_every_collider(int seed, int count)
    {
        Rng.Seed(seed);
        Scatter(count);
        var all = All();
        var found = new List<Collider>();
        for (int q = 0; q < 300; q++)
        {
            var at = new Vector3(R(-80, 80), R(-1, 6), R(-80, 80));
            // Every tenth sphere is large, from 10 to 100, and can cover much of the scene; the
            // others reach 3 at most.
            float radius = q % 10 == 0 ? R(10, 100) : R(0, 3);
            // Every fifth query is limited to one layer: q = 5 looks at layer 2, q = 10 at layer
            // 1.
            var mask = q % 5 == 0 ? new LayerMask(1 << (q % 3)) : LayerMask.Everything;
            // A collider is expected only if its bounds meet the box around the sphere and its
            // exact shape touches the sphere.
            var expected = all.Where(c => mask.Contains(c.SceneObject.Layer) && c.WorldShape.Bounds.Intersects(Bounds.FromMinMax(at - new Vector3(radius), at + new Vector3(radius)))
                && ShapeOverlap.TouchesSphere(c.WorldShape, at, radius)).ToHashSet();

            Engine.Physics.OverlapSphere(at, radius, mask, found);
            Assert.True(expected.SetEquals(found), $"query {q}: sphere at {at}, radius {radius}");
            Assert.Equal(expected.Count > 0, Engine.Physics.CheckSphere(at, radius, mask));

            var dir = new Vector3(R(-1, 1), R(-1, 0.3f), R(-1, 1));
            // Raycast throws on a zero direction, so such a draw is skipped. Other directions go
            // in without being normalized.
            if (dir == Vector3.Zero) continue;
            var ray = new Ray(at + new Vector3(0, 10, 0), dir);
            float max = q % 3 == 0 ? float.PositiveInfinity : R(1, 200);
            // Infinity means nothing was hit yet, so a finite value afterwards doubles as the
            // expected answer to whether the ray hits.
            float best = float.PositiveInfinity;
            foreach (var c in all.Where(c => mask.Contains(c.SceneObject.Layer)))
                if (ShapeRaycast.Cast(c.WorldShape, ray.Origin, ray.Direction, max, out float d, out _)) best = MathF.Min(best, d);
            bool hit = Engine.Physics.Raycast(ray, out var h, max, mask);
            Assert.Equal(float.IsFinite(best), hit);
            // Only the distance is compared, as two colliders can tie, for instance at 0 when the
            // ray starts inside both.
            if (hit) Assert.Equal(best, h.Distance, 4);
        }
    }

    [Fact]
    public void A_collider_moved_resized_or_switched_off_between_queries_is_seen_at_once()
    {
        var ball = Make.Sphere("Ball", new Vector3(0, 0, 0), 1f);
        // Its surface comes no nearer to the origin than x = 2.5, so it cannot keep the check at
        // zero true once the ball has left.
        Make.Sphere("Other", new Vector3(3, 0, 0), 0.5f);
        Assert.True(Engine.Physics.CheckSphere(Vector3.Zero, 0.1f, LayerMask.Everything));

        ball.Transform.Position = new Vector3(40, 0, 40);
        Assert.False(Engine.Physics.CheckSphere(Vector3.Zero, 0.1f, LayerMask.Everything));
        Assert.True(Engine.Physics.CheckSphere(new Vector3(40, 0, 40), 0.1f, LayerMask.Everything));

        // The probe reaches to 0.4 from the ball's centre, well outside a radius of 0.01. With
        // radius 2 the next probe, 1.5 out, lies inside.
        ball.Radius = 0.01f;
        Assert.False(Engine.Physics.CheckSphere(new Vector3(40.5f, 0, 40), 0.1f, LayerMask.Everything));
        ball.Radius = 2f;
        Assert.True(Engine.Physics.CheckSphere(new Vector3(41.5f, 0, 40), 0.1f, LayerMask.Everything));

        ball.Enabled = false;
        // The point is the ball's own centre, so only being switched off can explain a miss.
        Assert.False(Engine.Physics.CheckSphere(new Vector3(40, 0, 40), 0.1f, LayerMask.Everything));
    }
}
