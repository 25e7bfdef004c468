using System.Numerics;

namespace Forecourt.Engine.Tests.Physics;

public class BroadPhaseTests
{
    // A square crowd meets too many along any axis for a sweep (the grid takes it); one strung out along a road does not.
    static readonly Vector2 Square = Vector2.One, Road = new(0.2f, 6f);

    public static TheoryData<string, Vector2> Motions => new()
    {
        { "teleports", Square },  // a third jump anywhere each frame: the kept order is shuffled
        { "teleports", Road },
        { "drifts", Square },     // all move a little: the kept order only needs a touch-up
        { "drifts", Road },
        { "turns", Road },        // the crowd strings out along x, then along z: the sweep changes axis
        { "flickers", Square },   // drifts while some switch off and on: boxes leave and join the order
        { "flickers", Road },
    };

    /// <summary>
    /// A crowd of mixed shapes and sizes (with a ground plane far larger than the rest) moves about; every frame
    /// the contacts reported must be exactly those an all-pairs test finds, each once, and every contact that
    /// ended must have been told its exit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Motions))]
    public void The_broad_phase_reports_exactly_the_pairs_an_all_pairs_test_finds(string motion, Vector2 spread)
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
            Collider c = (i % 3) switch
            {
                0 => Sized(obj.AddComponent<BoxCollider>(), rng),
                1 => Sized(obj.AddComponent<SphereCollider>(), rng),
                _ => Sized(obj.AddComponent<CapsuleCollider>(), rng),
            };
            c.IsTrigger = i % 2 == 0;
            if (c.IsTrigger) probes[c] = obj.AddComponent<TriggerProbe>();
            Place(obj.Transform, rng, spread);
            colliders.Add(c);
        }

        var before = new HashSet<(Collider, Collider)>();
        int exits = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            foreach (var p in probes.Values) p.Heard.Clear();
            host.Step();

            var expected = new HashSet<(Collider, Collider)>();
            foreach (var trigger in probes.Keys)
                foreach (var other in colliders)
                    if (other != trigger && trigger.IsActiveAndEnabled && other.IsActiveAndEnabled && ShapeOverlap.Overlaps(trigger.WorldShape, other.WorldShape))
                        expected.Add((trigger, other));
            var reported = probes.SelectMany(p => p.Value.Heard.Where(h => h.Stay).Select(h => (p.Key, h.Other))).ToList();
            var exited = probes.SelectMany(p => p.Value.Heard.Where(h => !h.Stay).Select(h => (p.Key, h.Other))).ToHashSet();

            Assert.Equal(expected.Count, reported.Count);
            Assert.Equal(expected, reported.ToHashSet());
            Assert.Equal(before.Where(c => !expected.Contains(c)).ToHashSet(), exited);
            Assert.True(expected.Count > 20, "the crowd should be dense enough to meet");
            exits += exited.Count;
            before = expected;

            foreach (var c in colliders)
            {
                if (c == ground) continue;
                switch (motion)
                {
                    case "teleports":
                        if (rng.Next(3) == 0) Place(c.Transform, rng, spread);
                        break;
                    case "turns":
                        // Every ten frames the crowd is laid out anew, long along one axis, then the other.
                        if (frame % 10 == 9) Place(c.Transform, rng, frame % 20 == 9 ? new Vector2(spread.Y, spread.X) : spread);
                        else Drift(c.Transform, rng);
                        break;
                    default:
                        Drift(c.Transform, rng);
                        if (motion == "flickers" && rng.Next(8) == 0) c.SceneObject.SetActive(!c.SceneObject.ActiveSelf);
                        break;
                }
            }
        }
        Assert.True(exits > 20, "contacts should end along the way");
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

    /// <summary>Anywhere in a square of 30 by 30, stretched by <paramref name="stretch"/> along x and z.</summary>
    static void Place(Transform t, Random rng, Vector2 stretch)
    {
        t.Position = new Vector3((rng.NextSingle() * 30 - 15) * stretch.X, rng.NextSingle() * 3 - 1, (rng.NextSingle() * 30 - 15) * stretch.Y);
        t.Rotation = Quat.Euler(rng.NextSingle() * 360, rng.NextSingle() * 360, rng.NextSingle() * 360);
        t.LocalScale = new Vector3(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle(), 0.5f + rng.NextSingle());
    }

    static void Drift(Transform t, Random rng)
    {
        t.Position += new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * 0.6f;
        t.Rotation *= Quat.Euler(0, rng.NextSingle() * 20 - 10, 0);
    }
}
