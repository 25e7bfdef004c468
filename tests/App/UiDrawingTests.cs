namespace Forecourt.App.Tests;

/// <summary>
/// The desktop UI renderer in a real window: the app draws a small check scene and its screenshot is read
/// back pixel by pixel (window pixels, origin top-left). The window lives in a child process, as native
/// windowing inside the test host could take the whole test run down with it.
/// </summary>
public class UiDrawingTests(XDisplay display) : IClassFixture<XDisplay>
{
    [SkippableFact]
    public void A_partly_filled_sprite_shows_its_own_part_of_the_texture_instead_of_all_of_it_squeezed()
    {
        var shot = Draw(UiCheckScenes.Fill);

        // The left half of the gauge (x 100..200) shows the left half of the texture: red all the way.
        Assert.Equal("red", ColourName(shot, 125, 100));
        Assert.Equal("red", ColourName(shot, 190, 100));
        Assert.Equal("black", ColourName(shot, 250, 100));
    }

    [SkippableFact]
    public void A_mask_clips_what_is_drawn_to_its_own_rectangle_of_the_window()
    {
        var shot = Draw(UiCheckScenes.Mask);

        Assert.Equal("red", ColourName(shot, 100, 150));
        Assert.Equal("red", ColourName(shot, 52, 122));
        Assert.Equal("black", ColourName(shot, 100, 50));
        Assert.Equal("black", ColourName(shot, 100, 190));
        Assert.Equal("black", ColourName(shot, 300, 150));
    }

    [SkippableFact]
    public void An_in_memory_texture_is_drawn_as_an_image()
    {
        var shot = Draw(UiCheckScenes.Texture);

        Assert.Equal("red", ColourName(shot, 125, 100));
        Assert.Equal("blue", ColourName(shot, 275, 100));
        Assert.Equal("black", ColourName(shot, 50, 100));
    }

    static string ColourName(PngImage image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        int r = image.Rgba[i], g = image.Rgba[i + 1], b = image.Rgba[i + 2];
        return r > 150 && g < 80 && b < 80 ? "red" : b > 150 && r < 80 ? "blue" : r + g + b < 40 ? "black" : $"rgb({r}, {g}, {b})";
    }

    /// <summary>Runs the app on a check scene in a 400 x 200 window and returns its last frame.</summary>
    PngImage Draw(string scene)
    {
        Skip.If(display.Name is null || !OperatingSystem.IsLinux(), display.WhyNone);
        using var data = new TempFolder();
        string shot = data.File("shot.png");
        var run = AppProcess.Run(
            ["--scene", scene, "--width", "400", "--height", "200", "--frames", "3", "--fixed-dt", "0.0166667", "--no-shadows", "--screenshot", shot, "--data-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.ToString());
        return PngImage.Load(shot);
    }
}
