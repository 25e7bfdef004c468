using BenchmarkDotNet.Attributes;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Bench;

/// <summary>
/// Handing out and taking back: the plain pool's bookkeeping (list nodes moving), and a template pool's
/// hand-out, which also activates and deactivates a small car hierarchy. Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    sealed class Part : Component;

    HeadlessHost _host = null!;
    ObjectPool<object> _plain = null!;
    ObjectPoolFF<Line> _ownNodes = null!;
    PrefabPool _cars = null!;
    readonly object[] _held = new object[8];

    sealed class Line : IObjectPoolFFItem<Line>
    {
        public Line() => _pObjectPoolListNode = new LinkedListNode<Line>(this);
        public LinkedListNode<Line> _pObjectPoolListNode { get; }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        _plain = new ObjectPool<object>(64, static () => new object());
        _ownNodes = new ObjectPoolFF<Line>(64, static () => new Line());

        var car = new SceneObject("Car");
        car.AddComponent<Part>();
        for (int i = 0; i < 4; i++) new SceneObject("Wheel", car.Transform).AddComponent<Part>();
        car.SetActive(false);
        _cars = new SceneObject("Cars").AddComponent<PrefabPool>();
        _cars._prefabs = [new PrefabPool.PrefabInfo { _prefab = car, _count = 16 }];
        _cars.Initialize();
        HandOutCars(); // the first activation wakes the copies
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Eight items out, then back in the order they went out (each free searches the active list).</summary>
    [Benchmark]
    public void PlainPoolAllocateAndFree()
    {
        for (int i = 0; i < _held.Length; i++) _held[i] = _plain.Allocate()!;
        for (int i = 0; i < _held.Length; i++) _plain.Free(_held[i]);
    }

    [Benchmark]
    public void OwnNodePoolAllocateAndFree()
    {
        for (int i = 0; i < _held.Length; i++) _held[i] = _ownNodes.Allocate()!;
        for (int i = _held.Length - 1; i >= 0; i--) _ownNodes.Free((Line)_held[i]);
    }

    /// <summary>
    /// Eight cars of five objects each out (activated) and back (deactivated, re-parented) within one frame,
    /// as the game does; the frame is run too, as it tidies the engine's list of enabled components.
    /// </summary>
    [Benchmark]
    public void HandOutCars()
    {
        for (int i = 0; i < _held.Length; i++) _held[i] = _cars.AllocateFromPool()!;
        for (int i = 0; i < _held.Length; i++) _cars.ReturnToPool((SceneObject)_held[i]);
        _host.Step();
    }

    /// <summary>The same frame without the hand-outs, to tell their cost from the frame's.</summary>
    [Benchmark]
    public void FrameAlone() => _host.Step();
}
