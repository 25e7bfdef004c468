/*
 * Runs the app twice on one data folder and checks by pixel colour that the second start shows
 * what was set in the first. set.txt opens the panel, turns the music off, drags the sound slider
 * down and takes a shot; look.txt only opens the panel and takes another. Both shots pass through
 * the same checks, so the first proves that the clicks took effect and the second that the
 * settings were kept.
 */
using System.Text.Json;

namespace Forecourt.App.Tests;

/// <summary>The settings panel in a real window: what the player sets there is what the next start shows and plays.</summary>
public class SettingsWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    // Window pixels of the 1280 x 720 window: the settings button at the top right, the panel's rows in the middle.
    const string SettingsButton = "1223 57", MusicToggle = "563 335", SoundToggle = "563 425";
    // Beside the buttons' labels, on their colour.
    const string MusicToggleFace = "522 335", SoundToggleFace = "522 425";
    /// <summary>
    /// The tracks span x = 646 to 896, so three tenths lies at 646 + 75 = 721.
    /// </summary>
    const int SliderLeft = 646, SliderWidth = 250, MusicRowY = 335, SoundRowY = 425;

    [SkippableFact]
    public void Music_muted_and_the_sound_turned_down_in_the_settings_panel_are_as_they_were_after_a_restart()
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        string before = data.File("before.png"), after = data.File("after.png");
        // The drag starts 4 pixels inside the track's right end and is over by 5.9 s, before the
        // shot at 6.5 s.
        File.WriteAllText(data.File("set.txt"), $"""
            4 click {SettingsButton}
            5 click {MusicToggle}
            5.5 drag {SliderLeft + SliderWidth - 4} {SoundRowY} {SliderLeft + SliderWidth * 3 / 10} {SoundRowY} 0.4
            6.5 screenshot {before}
            7 quit
            """);
        File.WriteAllText(data.File("look.txt"), $"""
            4 click {SettingsButton}
            5 screenshot {after}
            5.5 quit
            """);

        Run(data, "set.txt");
        // Read between the runs, so that a failure message can show what the first one saved
        // before the second touches the folder.
        var saved = JsonDocument.Parse(File.ReadAllText(data.File("preferences.json"))).RootElement.ToString();
        Run(data, "look.txt");

        foreach (var shot in new[] { before, after })
        {
            var image = PngImage.Load(shot);
            Assert.True(Grey(image, MusicToggleFace), $"the music button is not grey (off) in {Path.GetFileName(shot)}; saved: {saved}");
            Assert.True(Green(image, SoundToggleFace), $"the sound button is not green (on) in {Path.GetFileName(shot)}");
            Assert.True(Grey(image, $"{SliderLeft + SliderWidth / 2} {MusicRowY}"), $"the muted music's slider is not grey in {Path.GetFileName(shot)}");
            // The sound slider's fill ends at about three tenths of its track.
            Assert.True(Green(image, $"{SliderLeft + SliderWidth / 5} {SoundRowY}") && !Green(image, $"{SliderLeft + SliderWidth / 2} {SoundRowY}"),
                $"the sound slider is not at three tenths in {Path.GetFileName(shot)}");
        }
    }

    void Run(TempFolder data, string script)
    {
        // WAYLAND_DISPLAY is cleared so that the window goes to the fixture's X display.
        var run = AppProcess.Run(
            ["--input-script", data.File(script), "--fixed-dt", "0.0166667", "--seed", "1", "--data-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    static (int R, int G, int B) At(PngImage image, string point)
    {
        var xy = point.Split(' ').Select(int.Parse).ToArray();
        // Four bytes a pixel, row by row: "522 335" in an image 1280 wide starts at (335 * 1280 +
        // 522) * 4 = 1717288.
        int i = (xy[1] * image.Width + xy[0]) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
    }

    /// <summary>
    /// Compares only red with blue; the floor on red rules out dark pixels.
    /// </summary>
    static bool Grey(PngImage image, string point) => At(image, point) is var (r, g, b) && Math.Abs(r - b) < 20 && r > 120;

    static bool Green(PngImage image, string point) => At(image, point) is var (r, g, b) && g > r + 60 && g > b + 40;
}
