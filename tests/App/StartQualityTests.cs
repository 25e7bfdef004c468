using Forecourt.Desktop;
using Forecourt.Engine;

namespace Forecourt.App.Tests;

/// <summary>What the window's quality depends on: multisampling at High only, and a software renderer starting at Medium.</summary>
[Collection(InProcess.Name)]
public class StartQualityTests : IDisposable
{
    public StartQualityTests() => QualitySettings.ResetToDefaults();

    public void Dispose() => QualitySettings.ResetToDefaults();

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Only_the_highest_level_multisamples(int level, bool multisampled) =>
        Assert.Equal(multisampled, StartQuality.Multisampling(level));

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 1)]
    [InlineData("softpipe", 1)]
    [InlineData("Microsoft Basic Render Driver", 1)]
    [InlineData("GDI Generic", 1)]
    [InlineData("Apple Software Renderer", 1)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 2)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 2)]
    [InlineData("", 2)]
    public void A_software_renderer_starts_the_run_at_medium_and_a_graphics_card_at_high(string renderer, int level)
    {
        StartQuality.ChooseFor(renderer);

        Assert.Equal(level, QualitySettings.Level);
    }

    [Fact]
    public void A_level_the_command_line_chose_holds_on_a_software_renderer()
    {
        QualitySettings.Override(2);

        StartQuality.ChooseFor("llvmpipe (LLVM 15.0.6, 256 bits)");

        Assert.Equal(2, QualitySettings.Level);
    }
}
