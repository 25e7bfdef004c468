using System.Text;
using BenchmarkDotNet.Attributes;
using Forecourt.Engine;
using GameDefines;

namespace Forecourt.Bench;

/// <summary>The balance's on-screen text, into a reused builder (as the screen does on every change) and as a new string.</summary>
[MemoryDiagnoser]
public class MoneyFormatBenchmarks
{
    readonly StringBuilder _text = new(64);

    [Params(12_345.0, 2.5e9)]
    public double Amount;

    [Benchmark]
    public int IntoBuilder()
    {
        _text.Clear();
        GlobalDefines.DoubleToFormattedString(Amount, Color.White, _text);
        return _text.Length;
    }

    [Benchmark]
    public string? AsString() => GlobalDefines.DoubleToFormattedString(Amount, Color.White);
}
