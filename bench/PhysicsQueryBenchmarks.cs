/*
 * Times sphere checks and a raycast against a seeded random scene of N colliders plus one that
 * moves. Setup alternates spheres and boxes at height 0.5, the height at which the queries run.
 * The two scans visit the same points, one through Physics and one by looping over
 * PhysicsWorld.Colliders, while OneQueryAfterAMove shifts the mover before each ray.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Forecourt.Engine;

namespace Forecourt.Bench;

/// <summary>
/// Physics queries over N colliders spread over a station-sized area: a path-finder's walkability scan
/// (a 256 x 256 grid of sphere checks) through the broad phase, against the same scan testing every
/// collider; and one query right after something moved, which pays for the index rebuild. Nothing allocates.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    const int GridSide = 256;
    const float Area = 120f;

    [Params(500, 1000)]
    public int N;

    HeadlessHost _host = null!;
    Transform _mover = null!;
    float _t;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var rng = new Random(3);
        for (int i = 0; i < N; i++)
        {
            var obj = new SceneObject("c" + i);
            obj.Transform.Position = new Vector3(rng.NextSingle() * Area, 0.5f, rng.NextSingle() * Area);
            // Sphere radii fall between 0.3 and 1.3, box sides in x and z between 0.5 and 2.5.
            if (i % 2 == 0) obj.AddComponent<SphereCollider>().Radius = 0.3f + rng.NextSingle();
            else obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f + rng.NextSingle() * 2f, 1f, 0.5f + rng.NextSingle() * 2f);
        }
        _mover = new SceneObject("mover").Transform;
        _mover.SceneObject.AddComponent<SphereCollider>();
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int GridScan()
    {
        int blocked = 0;
        // 120 / 256 gives points 0.46875 apart, and a radius of half that makes neighbouring
        // spheres just touch.
        float step = Area / GridSide;
        for (int x = 0; x < GridSide; x++)
            for (int z = 0; z < GridSide; z++)
                if (Physics.CheckSphere(new Vector3(x * step, 0.5f, z * step), step * 0.5f, LayerMask.Everything)) blocked++;
        return blocked;
    }

    [Benchmark(Baseline = true)]
    public int GridScanTestingEveryCollider()
    {
        int blocked = 0;
        float step = Area / GridSide, r = step * 0.5f;
        // With N = 1000 this can reach 65,536 * 1,001, about 65.6 million, bounds tests per call.
        var colliders = PhysicsWorld.Colliders;
        for (int x = 0; x < GridSide; x++)
            for (int z = 0; z < GridSide; z++)
            {
                var p = new Vector3(x * step, 0.5f, z * step);
                // The box around the sphere rejects most distant colliders cheaply before the
                // exact shape test.
                var box = Bounds.FromMinMax(p - new Vector3(r), p + new Vector3(r));
                for (int i = 0; i < colliders.Count; i++)
                {
                    ref readonly var shape = ref colliders[i].WorldShape;
                    if (shape.Bounds.Intersects(box) && ShapeOverlap.TouchesSphere(shape, p, r))
                    {
                        blocked++;
                        // One hit settles the point; going on would count it once per touching
                        // collider.
                        break;
                    }
                }
            }
        return blocked;
    }

    [Benchmark]
    public bool OneQueryAfterAMove()
    {
        // The angle carries over between calls, so the mover gets a new place before each query.
        _t += 0.01f;
        // Slides the mover along x between 50 and 70 at z = 60, on the line of the ray, whose
        // length of 200 spans the whole area.
        _mover.Position = new Vector3(MathF.Cos(_t) * 10f + 60f, 0.5f, 60f);
        return Physics.Raycast(new Ray(new Vector3(0, 0.5f, 60f), Vector3.UnitX), out _, 200f, LayerMask.Everything);
    }
}
