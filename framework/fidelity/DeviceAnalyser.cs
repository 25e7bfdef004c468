using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Rates the machine from its processor count, system memory and graphics memory against a table of benchmark
/// devices: each figure scores as the last row it reaches, scaled down below the first row and up above the last.
/// </summary>
public class DeviceAnalyser
{
    public sealed class Benchmark
    {
        public readonly int _benchmarkScore;
        public readonly int _numProcessors;
        public readonly int _systemMemory;
        public readonly int _graphicsMemory;

        public Benchmark(int benchmarkScore, int numProcessors, int systemMemory, int graphicsMemory)
        {
            _benchmarkScore = benchmarkScore;
            _numProcessors = numProcessors;
            _systemMemory = systemMemory;
            _graphicsMemory = graphicsMemory;
        }
    }

    /// <summary>The table this platform rates against.</summary>
    public static readonly Benchmark[] ANDROID_BENCHMARKS =
    [
        new(250, 2, 500, 128),
        new(500, 4, 2000, 512),
        new(1000, 8, 3000, 1024),
    ];

    /// <summary>The other mobile platform's table, kept for reference.</summary>
    public static readonly Benchmark[] IOS_BENCHMARKS =
    [
        new(250, 1, 500, 128),
        new(1000, 2, 1000, 250),
    ];

    readonly Benchmark[] _benchmarks;
    float _overallScore;
    float _processorScore;
    float _ramScore;
    float _graphicsRamScore;

    public DeviceAnalyser() : this(ANDROID_BENCHMARKS) { }

    public DeviceAnalyser(Benchmark[] benchmarks) => _benchmarks = benchmarks ?? [];

    public float _pOverallScore => _overallScore;
    public float _pProcessorScore => _processorScore;
    public float _pRAMScore => _ramScore;
    public float _pGraphicsRAMScore => _graphicsRamScore;

    /// <summary>
    /// Scores this machine's figures. A graphics memory the driver does not tell (0) counts as the table's
    /// average, so an unknown card neither sinks nor lifts the rating.
    /// </summary>
    public void CalculateScores()
    {
        int graphics = Device.GraphicsMemoryMB;
        if (graphics <= 0) graphics = AverageGraphicsMemory();
        CalculateScores(Device.ProcessorCount, Device.SystemMemoryMB, graphics);
    }

    public void CalculateScores(int processors, int systemMemoryMB, int graphicsMemoryMB)
    {
        if (_benchmarks.Length == 0) return;
        _processorScore = Score(processors, static b => b._numProcessors);
        _ramScore = Score(systemMemoryMB, static b => b._systemMemory);
        _graphicsRamScore = Score(graphicsMemoryMB, static b => b._graphicsMemory);
        _overallScore = (_processorScore + _ramScore + _graphicsRamScore) / 3f;
    }

    float Score(int x, Func<Benchmark, int> figure)
    {
        var first = _benchmarks[0];
        var last = _benchmarks[^1];
        if (x < figure(first)) return (float)x / figure(first) * first._benchmarkScore;
        if (x > figure(last)) return (float)x / figure(last) * last._benchmarkScore;
        int score = first._benchmarkScore;
        foreach (var row in _benchmarks)
            if (figure(row) <= x) score = row._benchmarkScore;
        return score;
    }

    int AverageGraphicsMemory()
    {
        if (_benchmarks.Length == 0) return 0;
        long sum = 0;
        foreach (var row in _benchmarks) sum += row._graphicsMemory;
        return (int)(sum / _benchmarks.Length);
    }
}
