namespace Forecourt.App.Tests;

/// <summary>The quality levels in a real window: Low draws the demo without the sun's shadows, Medium and High with them.</summary>
public class QualityWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    // On the ground just right of the demo's red box, where the box's shadow falls in a 1280 x 720 window.
    const int ShadowX = 450, ShadowY = 315, Box = 8;

    [SkippableFact]
    public void Low_quality_drops_the_shadows_that_medium_and_high_draw()
    {
        Skip.If(display.Name is null, display.WhyNone);
        float low = GroundBrightness("Low"), medium = GroundBrightness("Medium"), high = GroundBrightness("High");

        Assert.True(low > high + 20 && low > medium + 20, $"ground by the box: Low {low:F0}, Medium {medium:F0}, High {high:F0}");
    }

    /// <summary>The mean brightness (0..255) of a small square of the ground where the box's shadow falls.</summary>
    float GroundBrightness(string quality)
    {
        using var data = new TempFolder();
        string shot = data.File("shot.png");
        var run = AppProcess.Run(
            ["--scene", "Demo", "--quality", quality, "--frames", "10", "--fixed-dt", "0.0166667", "--screenshot", shot, "--data-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(shot);
        float sum = 0;
        for (int y = ShadowY - Box; y < ShadowY + Box; y++)
            for (int x = ShadowX - Box; x < ShadowX + Box; x++)
            {
                int i = (y * image.Width + x) * 4;
                sum += (image.Rgba[i] + image.Rgba[i + 1] + image.Rgba[i + 2]) / 3f;
            }
        return sum / (4 * Box * Box);
    }
}
