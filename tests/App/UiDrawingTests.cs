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

    [SkippableFact]
    public void A_slider_draws_its_fill_to_the_value_and_its_handle_at_it()
    {
        // The slider spans x 100..300 at y 80..120 from the top, at three quarters.
        var shot = Draw(UiCheckScenes.Slider);

        Assert.Equal("green", ColourName(shot, 130, 100));
        Assert.Equal("white", ColourName(shot, 250, 100));
        Assert.Equal("grey", ColourName(shot, 290, 100));
        Assert.Equal("black", ColourName(shot, 200, 60));
    }

    [SkippableFact]
    public void Dragging_the_handle_moves_the_value_and_the_fill_follows()
    {
        var shot = Draw(UiCheckScenes.Slider, frames: 40, script: "0.1 drag 250 100 150 100 0.2\n");

        Assert.Equal("green", ColourName(shot, 115, 100));
        Assert.Equal("white", ColourName(shot, 150, 100));
        Assert.Equal("grey", ColourName(shot, 230, 100));
    }

    static string ColourName(PngImage image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        int r = image.Rgba[i], g = image.Rgba[i + 1], b = image.Rgba[i + 2];
        if (r > 150 && g < 80 && b < 80) return "red";
        if (b > 150 && r < 80 && g < 80) return "blue";
        if (g > 150 && r < 80 && b < 100) return "green";
        if (r > 220 && g > 220 && b > 220) return "white";
        if (r + g + b < 40) return "black";
        if (Math.Abs(r - g) < 10 && Math.Abs(g - b) < 10 && r is > 60 and < 140) return "grey";
        return $"rgb({r}, {g}, {b})";
    }

    /// <summary>Runs the app on a check scene in a 400 x 200 window, playing an input script if given, and returns its last frame.</summary>
    PngImage Draw(string scene, int frames = 3, string? script = null)
    {
        Skip.If(display.Name is null || !OperatingSystem.IsLinux(), display.WhyNone);
        using var data = new TempFolder();
        string shot = data.File("shot.png");
        string[] input = [];
        if (script is not null)
        {
            File.WriteAllText(data.File("input.txt"), script);
            input = ["--input-script", data.File("input.txt")];
        }
        var run = AppProcess.Run(
            ["--scene", scene, "--width", "400", "--height", "200", "--frames", frames.ToString(), "--fixed-dt", "0.0166667", "--no-shadows", "--screenshot", shot, "--data-dir", data.Path, .. input],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.ToString());
        return PngImage.Load(shot);
    }
}
