/*
 * Measures one host step under a fixed load of long-running tweens. Setup builds a host, starts
 * one tween or sequence per index on its own scene object, and steps once; each measured call then
 * steps that same host, so tween progress carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Forecourt.Engine;

namespace Forecourt.Bench;

/// <summary>One frame with a thousand running tweens (moves, scales, jumps, colours, floats and sequences).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    sealed class Tint : Component, IColorTweenable
    {
        public Color Color { get; set; }
    }

    HeadlessHost _host = null!;
    float _value;

    [Params(1000)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        // At 1/60 per step this takes 600 million steps to reach, so the load stays constant.
        const float longer = 1e7f; // never ends while measured
        for (int i = 0; i < Tweens; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            switch (i % 6)
            {
                case 0: Tween.LocalMove(t, new Vector3(i, 0, 0), longer); break;
                case 1: Tween.LocalScale(t, 2f, longer).SetEase(Ease.OutBounce); break;
                case 2: Tween.LocalJump(t, new Vector3(0, 1, 0), 4f, 3, longer); break;
                case 3: Tween.Color(t.SceneObject.AddComponent<Tint>(), Color.Red, longer).SetUnscaledTime(); break;
                case 4: Tween.Float(() => _value, v => _value = v, 1f, longer, t).SetEase(Ease.InOutElastic); break;
                // A sequence holds two tweens on one transform, so these indexes start more tweens
                // than Tweens counts.
                default:
                    Tween.Sequence()
                        .Append(Tween.LocalMove(t, Vector3.One, longer))
                        .Join(Tween.LocalScale(t, 3f, longer));
                    break;
            }
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StepOneFrame() => _host.Step();
}
