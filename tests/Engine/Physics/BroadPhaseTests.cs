/*
 * Compares the trigger contacts the engine reports with a brute-force overlap test over a seeded
 * random crowd. Each of the 30 frames clears the probes, steps the host, works out the expected
 * pairs with ShapeOverlap, and then moves about a third of the crowd for the next frame. Colliders
 * must not move between the step and the comparison, or the two sides would describe different
 * placements. Sizes and places come from one Random, so adding or reordering draws changes the
 * whole crowd.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>
    /// A crowd of mixed shapes and sizes (with a ground plane far larger than the grid cells) wanders about;
    /// every frame the contacts reported must be exactly those an all-pairs test finds, each once.
    /// </summary>
    [Fact]
    public void The_grid_reports_exactly_the_pairs_an_all_pairs_test_finds()
    {
        using var host = new HeadlessHost(seed: 7);
        var rng = new Random(7);
        var colliders = new List<Collider>();
        var probes = new Dictionary<Collider, TriggerProbe>();
        var ground = Make.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        colliders.Add(ground);
        for (int i = 0; i < 160; i++)
        {
            var obj = new SceneObject("c" + i);
            // Shape goes by i % 3 and trigger by i % 2, so every six objects cover each shape both
            // as a trigger and as a solid: 80 triggers among 160.
            Collider c = (i % 3) switch
            {
                0 => Sized(obj.AddComponent<BoxCollider>(), rng),
                1 => Sized(obj.AddComponent<SphereCollider>(), rng),
                _ => Sized(obj.AddComponent<CapsuleCollider>(), rng),
            };
            c.IsTrigger = i % 2 == 0;
            if (c.IsTrigger) probes[c] = obj.AddComponent<TriggerProbe>();
            Place(obj.Transform, rng);
            colliders.Add(c);
        }

        for (int frame = 0; frame < 30; frame++)
        {
            foreach (var p in probes.Values) p.Heard.Clear();
            host.Step();

            var expected = new List<(Collider, Collider)>();
            // Pairs are ordered with the trigger first. Two overlapping triggers therefore give
            // two entries, one for each probe, while the ground appears only as the other side.
            foreach (var trigger in probes.Keys)
                foreach (var other in colliders)
                    if (other != trigger && ShapeOverlap.Overlaps(trigger.WorldShape, other.WorldShape))
                        expected.Add((trigger, other));
            // Exits are left out: a probe also hears about contacts that ended this frame, and
            // those no longer overlap.
            var reported = probes.SelectMany(p => p.Value.Heard.Where(h => h.Stay).Select(h => (p.Key, h.Other))).ToList();

            Assert.Equal(expected.Count, reported.Distinct().Count());
            Assert.Equal(expected.ToHashSet(), reported.ToHashSet());
            Assert.True(expected.Count > 20, "the crowd should be dense enough to meet");

            // Colliders that stay put are mixed with moved ones, so contacts between resting
            // shapes must go on being reported as well.
            foreach (var c in colliders)
                if (c != ground && rng.Next(3) == 0) Place(c.Transform, rng);
        }
    }

    static Collider Sized(BoxCollider b, Random rng)
    {
        b.Size = new Vector3(Size(rng), Size(rng), Size(rng));
        return b;
    }

    static Collider Sized(SphereCollider s, Random rng)
    {
        s.Radius = Size(rng) / 2;
        return s;
    }

    static Collider Sized(CapsuleCollider c, Random rng)
    {
        // Radius and height are drawn separately, so a capsule can come out shorter than its own
        // diameter, such as radius 2 with height 1.
        c.Radius = Size(rng) / 3;
        c.Height = Size(rng) * 2;
        c.Direction = rng.Next(3);
        return c;
    }

    /// <summary>
    /// One in eight is large, from 4 to 8; the others lie between 0.2 and 1.7.
    /// </summary>
    static float Size(Random rng) => rng.Next(8) == 0 ? 4f + 4f * rng.NextSingle() : 0.2f + 1.5f * rng.NextSingle();

    static void Place(Transform t, Random rng)
    {
        // Centres fall within 15 of the origin in x and z and between -1 and 2 in y, around the
        // ground's top at y = 0. The uneven scale of 0.5 to 1.5 is drawn anew on each move, so the
        // shape's extent changes too.
        t.Position = new Vector3(rng.NextSingle() * 30 - 15, rng.NextSingle() * 3 - 1, rng.NextSingle() * 30 - 15);
        t.Rotation = Quat.Euler(rng.NextSingle() * 360, rng.NextSingle() * 360, rng.NextSingle() * 360);
        t.LocalScale = new Vector3(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle(), 0.5f + rng.NextSingle());
    }
}
