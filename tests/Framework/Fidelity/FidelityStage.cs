using Forecourt.Engine;
using Forecourt.Framework.Tests.Boot;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Fidelity;

/// <summary>A boot host on a machine of the given figures, with the default quality levels; all put back on dispose.</summary>
sealed class FidelityStage : IDisposable
{
    public readonly BootHost Boot = new();

    public FidelityStage(int processors, int memoryMB, int graphicsMB)
    {
        Device.ProcessorCount = processors;
        Device.SystemMemoryMB = memoryMB;
        Device.GraphicsMemoryMB = graphicsMB;
        QualitySettings.ResetToDefaults();
    }

    public static FidelityStage Slow() => new(2, 500, 128);

    public static FidelityStage Fast() => new(8, 4000, 2048);

    public void Dispose()
    {
        Boot.Dispose();
        Device.ClearFigures();
        QualitySettings.ResetToDefaults();
    }
}
