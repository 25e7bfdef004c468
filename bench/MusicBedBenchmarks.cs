using BenchmarkDotNet.Attributes;
using Forecourt.Engine;

namespace Forecourt.Bench;

/// <summary>
/// Making the two-minute music bed from scratch, whole and as the boot job's slowest step (the first eight bars,
/// where every note is still new): what the music adds to the start, and the longest frame it holds.
/// </summary>
[MemoryDiagnoser]
public class MusicBedBenchmarks
{
    [Benchmark]
    public AudioClip WholeBed()
    {
        var music = CalmMusic.NewRendering();
        for (int bar = 0; bar < CalmMusic.BarCount; bar++) music.RenderBar(bar);
        return music.Finish("bench");
    }

    [Benchmark]
    public object FirstStep()
    {
        var music = CalmMusic.NewRendering();
        for (int bar = 0; bar < StationClips.MusicBarsPerStep; bar++) music.RenderBar(bar);
        return music;
    }
}
