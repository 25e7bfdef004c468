using BenchmarkDotNet.Attributes;
using Forecourt.Engine;

namespace Forecourt.Bench;

/// <summary>One frame of the loop over 1,000 live objects, each with a trivial per-frame step; a step must allocate nothing.</summary>
[MemoryDiagnoser]
public class FrameLoopStepBenchmark
{
    sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    HeadlessHost _host = null!;

    [Params(1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < Objects; i++) new SceneObject($"Object {i}").AddComponent<Spinner>();
        _host.Step(); // runs the Starts, so the measured frames are steady ones
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step() => FrameLoop.Step(1f / 60f);
}
