using BenchmarkDotNet.Attributes;
using KeltraEngine;

namespace Forecourt.Bench;

/// <summary>
/// One tuning formula, compiled once, evaluated for a million x values: ours against NCalc.
/// Allocated is per evaluation; ours must show none.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ExpressionBenchmarks
{
    const int COUNT = 1_000_000;
    const float STEP = 0.001f;

    SimpleMathExpression _ours = null!;
    NCalc.Expression _ncalc = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ours = new SimpleMathExpression("2x^2+3x-sin(x)/4", SimpleMathParser.EParseOptions.ALGEBRA);
        _ncalc = new NCalc.Expression("2 * Pow(x, 2) + 3 * x - Sin(x) / 4");

        // Both must compute the same formula, or the comparison means nothing.
        foreach (float x in new[] { -3f, 0.5f, 7f })
        {
            _ncalc.Parameters["x"] = (double)x;
            double theirs = Convert.ToDouble(_ncalc.Evaluate());
            if (Math.Abs(theirs - _ours.EvaluateForX(x)) > 1e-3 * Math.Max(1, Math.Abs(theirs)))
                throw new InvalidOperationException($"The two formulas differ at x = {x}.");
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = COUNT)]
    public float Ours()
    {
        float sum = 0f;
        for (int i = 0; i < COUNT; i++) sum += _ours.EvaluateForX(i * STEP);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = COUNT)]
    public double NCalc()
    {
        double sum = 0;
        for (int i = 0; i < COUNT; i++)
        {
            _ncalc.Parameters["x"] = (double)(i * STEP);
            sum += Convert.ToDouble(_ncalc.Evaluate());
        }
        return sum;
    }
}
