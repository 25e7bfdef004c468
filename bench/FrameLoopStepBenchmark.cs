using BenchmarkDotNet.Attributes;
using Forecourt.Engine;

namespace Forecourt.Bench;

/// <summary>
/// One frame of the loop over 1,000 live objects, each with a trivial per-step update; a frame must allocate nothing.
/// A frame of 0.1 s runs six steps of the game's 1/60 s, so it costs about six of 1/60 s.
/// </summary>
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

    [Params(1f / 60f, 0.1f)]
    public float FrameTime;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Time.SimulationStep = 1f / 60f;
        for (int i = 0; i < Objects; i++) new SceneObject($"Object {i}").AddComponent<Spinner>();
        _host.Step(); // runs the Starts, so the measured frames are steady ones
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step() => FrameLoop.Step(FrameTime);
}
