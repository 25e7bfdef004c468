/*
 * Checks two decisions by plain input and output, a quality level to multisampling and a device
 * name to software or not, without opening a window.
 */
using Forecourt.Desktop;
using Forecourt.Engine;

namespace Forecourt.App.Tests;

/// <summary>What the window's quality depends on: multisampling at High only; and which renderers draw on the processor.</summary>
public class StartQualityTests : IDisposable
{
    /// <summary>
    /// The settings are static and outlive a test, while xUnit makes a new instance for each case,
    /// so they are reset before and after every one.
    /// </summary>
    public StartQualityTests() => QualitySettings.ResetToDefaults();

    public void Dispose() => QualitySettings.ResetToDefaults();

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Only_the_highest_level_multisamples(int level, bool multisampled) =>
        Assert.Equal(multisampled, StartQuality.Multisampling(level));

    /// <summary>
    /// An empty name matches no software renderer and so counts as a card.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Renderers_that_draw_on_the_processor_are_told_from_graphics_cards(string renderer, bool software) =>
        Assert.Equal(software, new GraphicsInfo { DeviceName = renderer }.IsSoftwareRenderer);
}
