using System.Globalization;
using System.Text.RegularExpressions;

namespace Forecourt.App.Tests;

/// <summary>
/// World buttons in a real window: on the check scene an input script taps the floating upgrade button (which
/// opens the progress popup), taps the popup, drags starting on the button and turns the wheel. The scene
/// reports presses and the final view on standard output.
/// </summary>
public class WorldButtonWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    [SkippableFact]
    public void Floating_buttons_answer_taps_a_drag_from_a_button_only_pans_and_the_wheel_zooms()
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        string script = data.File("buttons.txt");
        string shot = data.File("shot.png");
        // The button is at the centre of the 1280 x 720 window, the popup's bar 84 pixels above it.
        File.WriteAllText(script, $"""
            1 click 640 360
            2.2 click 640 276
            2.6 drag 640 360 700 380 0.5
            4 wheel 3
            5 screenshot {shot}
            5.2 quit
            """);

        var run = AppProcess.Run(
            ["--scene", "UiCheckWorldButtons", "--input-script", script, "--data-dir", data.Path, "--fixed-dt", "0.0166667", "--no-shadows"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 120);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(["check: upgrade pressed", "check: popup pressed"], run.OutputLines.Where(l => l.EndsWith(" pressed")));
        var view = Regex.Match(run.Output, @"check: view x=(\S+) z=(\S+) fov=(\S+)");
        Assert.True(view.Success, run.ToString());
        float x = float.Parse(view.Groups[1].Value, CultureInfo.InvariantCulture), fov = float.Parse(view.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.True(x < -1f, $"the drag did not pan the camera: {view.Value}");
        Assert.Equal(39f, fov);

        // The popup stayed open (the drag did not press the button again), and both moved right with the ground.
        var image = PngImage.Load(shot);
        var (buttonX, _) = Centroid(image, (r, g, b) => r > 220 && g is > 110 and < 170 && b < 60);
        var (popupX, _) = Centroid(image, (r, g, b) => r < 45 && g < 50 && b is > 45 and < 75);
        Assert.InRange(buttonX, 700, 1000);
        Assert.InRange(popupX, 700, 1000);
    }

    static (float X, float Y) Centroid(PngImage image, Func<int, int, int, bool> match)
    {
        long sx = 0, sy = 0, n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (!match(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2])) continue;
                sx += x;
                sy += y;
                n++;
            }
        Assert.True(n > 500, $"only {n} pixels of that colour");
        return (sx / (float)n, sy / (float)n);
    }
}
