/*
 * Checks how processor count, memory and graphics memory are turned into scores and averaged into
 * one overall score. Most cases pass the figures in directly; one sets them on the static Device
 * and lets the analyser read them, which is why they are cleared after each test.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Fidelity;

public sealed class DeviceAnalyserTests : IDisposable
{
    public void Dispose() => Device.ClearFigures();

    /// <summary>
    /// Memory of 3700 MB passes the last row, 3000 MB for 1000 points, and scales up: 1000 × 3700 /
    /// 3000 = 1233.33. Six processors stay at the 500 of the four-processor row, as nothing is
    /// interpolated between rows. One processor scales down from the first row: 250 × 1 / 2 = 125.
    /// The overall score is the plain mean, as in (500 + 250 + 250) / 3 = 333.33.
    /// </summary>
    [Theory]
    //          processors memory graphics  processor  memory  graphics  overall
    [InlineData(8,         3700,  1024,     1000f,     1233.33f, 1000f,  1077.78f)]
    [InlineData(4,         1900,  256,      500f,      250f,   250f,     333.33f)]
    [InlineData(2,         500,   128,      250f,      250f,   250f,     250f)]
    [InlineData(1,         250,   64,       125f,      125f,   125f,     125f)]
    [InlineData(6,         2500,  768,      500f,      500f,   500f,     500f)]
    [InlineData(10,        6000,  2048,     1250f,     2000f,  2000f,    1750f)]
    public void Each_figure_scores_as_the_last_row_it_reaches_scaled_below_the_first_and_above_the_last(
        int processors, int memory, int graphics, float processorScore, float memoryScore, float graphicsScore, float overall)
    {
        var analyser = new DeviceAnalyser();
        analyser.CalculateScores(processors, memory, graphics);

        Assert.Equal(processorScore, analyser._pProcessorScore, 0.01f);
        Assert.Equal(memoryScore, analyser._pRAMScore, 0.01f);
        Assert.Equal(graphicsScore, analyser._pGraphicsRAMScore, 0.01f);
        Assert.Equal(overall, analyser._pOverallScore, 0.01f);
    }

    [Fact]
    public void The_machine_is_rated_from_its_figures_and_a_graphics_memory_nobody_told_counts_as_the_tables_average()
    {
        Device.ProcessorCount = 4;
        Device.SystemMemoryMB = 2000;
        Device.GraphicsMemoryMB = 0;
        var analyser = new DeviceAnalyser();

        analyser.CalculateScores();

        // (128 + 512 + 1024) / 3 = 554 MB reaches the middle row.
        Assert.Equal(500f, analyser._pGraphicsRAMScore);
        // All three figures land on the middle row, so their mean is 500 as well.
        Assert.Equal(500f, analyser._pOverallScore);
    }

    [Fact]
    public void An_empty_table_leaves_every_score_at_zero()
    {
        // Without rows there is nothing to reach or scale from, and the mean must come out as 0
        // and not fail.
        var analyser = new DeviceAnalyser([]);
        analyser.CalculateScores(8, 8000, 2048);
        Assert.Equal(0f, analyser._pOverallScore);
    }
}
