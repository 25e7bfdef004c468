using System.Numerics;
using BenchmarkDotNet.Attributes;
using Forecourt.Engine;

namespace Forecourt.Bench;

/// <summary>
/// The trigger step with N box triggers wandering over a floor whose area grows with N (the same crowding
/// at every N), turning as they go, so contacts begin and end every frame. The time per step should grow
/// about linearly with N, and nothing should be allocated.
/// </summary>
[MemoryDiagnoser]
public class TriggerStepBenchmark
{
    [Params(250, 500, 1000)]
    public int N;

    HeadlessHost _host = null!;
    Transform[] _boxes = null!;
    Vector3[] _home = null!;
    float _time;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var rng = new Random(1);
        float side = MathF.Sqrt(N) * 2.5f;
        _boxes = new Transform[N];
        _home = new Vector3[N];
        for (int i = 0; i < N; i++)
        {
            var obj = new SceneObject("box" + i);
            var box = obj.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1f, 1f, 2f);
            obj.AddComponent<ContactCounter>();
            _home[i] = new Vector3(rng.NextSingle() * side, 0, rng.NextSingle() * side);
            _boxes[i] = obj.Transform;
        }
        for (int i = 0; i < 120; i++) Step(); // let the buffers reach their size
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step()
    {
        _time += 1f / 60f;
        for (int i = 0; i < _boxes.Length; i++)
        {
            float phase = _time + i * 0.37f;
            var t = _boxes[i];
            t.Position = _home[i] + new Vector3(MathF.Cos(phase) * 1.5f, 0, MathF.Sin(phase * 0.7f) * 1.5f);
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, phase);
        }
        TriggerStep.Run();
    }

    sealed class ContactCounter : Component
    {
        public int Stays, Exits;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }
}
