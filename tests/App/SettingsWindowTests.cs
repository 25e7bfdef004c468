/*
 * Plays timed input scripts into the app in a process of its own on an X display, then judges the
 * panel by the colours in the screenshots those scripts took. Each test writes its scripts to a
 * temporary folder, starts the app through Run and loads the images once it has exited. That
 * folder is also the app's data directory, so two runs on the same one share their saved
 * preferences; this is how a restart is played.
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
    /// The sliders span x 646 to 896. Points along them are worked out in whole pixels: a fifth is
    /// 646 + 50 = 696, the middle 646 + 125 = 771.
    /// </summary>
    const int SliderLeft = 646, SliderWidth = 250, MusicRowY = 335, SoundRowY = 425;

    [Trait("Category", "Slow")]
    [SkippableFact]
    public void Music_muted_and_the_sound_turned_down_in_the_settings_panel_are_as_they_were_after_a_restart()
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        string before = data.File("before.png"), after = data.File("after.png");
        // The drag goes from x 892, just inside the right end, to 721. The width is multiplied by
        // 3 before the division by 10, as 3 / 10 alone would be 0 in integers.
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
        // Read before the second run, which uses the same folder and could write the file again.
        // The text serves only the failure message, but a missing or malformed file fails the test
        // here.
        var saved = JsonDocument.Parse(File.ReadAllText(data.File("preferences.json"))).RootElement.ToString();
        Run(data, "look.txt");

        // The first shot proves that the clicks and the drag took effect, the second that the
        // result outlived the restart.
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

    [SkippableFact]
    public void Mouse_clicks_on_the_panel_show_no_focus_ring_the_arrows_still_move_a_clicked_slider_and_show_it_and_tab_then_rings_a_button()
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        string clicked = data.File("clicked.png"), slid = data.File("slid.png"), stepped = data.File("stepped.png"), tabbed = data.File("tabbed.png");
        File.WriteAllText(data.File("ring.txt"), $"""
            4 click {SettingsButton}
            4.6 click {MusicToggle}
            5.0 click {MusicToggle}
            5.4 screenshot {clicked}
            5.6 click {SliderLeft + SliderWidth / 2} {SoundRowY}
            6.0 screenshot {slid}
            6.2 key LeftArrow
            6.3 key LeftArrow
            6.4 key LeftArrow
            6.8 screenshot {stepped}
            7.0 key Tab
            7.4 screenshot {tabbed}
            7.6 quit
            """);

        Run(data, "ring.txt");

        Assert.Null(FocusRing.Bounds(PngImage.Load(clicked)));
        Assert.Null(FocusRing.Bounds(PngImage.Load(slid)));
        // The slider took the arrows: its fill ends short of the middle it was clicked at, and the ring is round it.
        var steppedImage = PngImage.Load(stepped);
        // Samples x 767, four pixels left of the click at 771, so the three arrow presses together
        // must have pulled the fill's end back past it.
        Assert.False(Green(steppedImage, $"{SliderLeft + SliderWidth / 2 - 4} {SoundRowY}"), "the arrows did not move the slider");
        var ring = FocusRing.Bounds(steppedImage);
        // The bounds must enclose the slider from end to end, so a ring round a button fails, as
        // does no ring at all.
        Assert.True(ring is { } r && r.X < SliderLeft && r.X + r.Width > SliderLeft + SliderWidth && r.Y < SoundRowY && r.Y + r.Height > SoundRowY, $"the ring's bounds are {ring}");
        var button = FocusRing.Bounds(PngImage.Load(tabbed));
        Assert.True(button is { } b && b != ring, $"after Tab the ring's bounds are {button}");
    }

    /// <summary>
    /// No duration is passed to the app, so each script has to end in quit; otherwise the run lasts
    /// until the timeout.
    /// </summary>
    void Run(TempFolder data, string script)
    {
        var run = AppProcess.Run(
            ["--input-script", data.File(script), "--fixed-dt", "0.0166667", "--seed", "1", "--data-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    static (int R, int G, int B) At(PngImage image, string point)
    {
        var xy = point.Split(' ').Select(int.Parse).ToArray();
        // Four bytes a pixel, row after row: "522 335" in an image 1280 wide starts at (335 * 1280
        // + 522) * 4 = 1717288.
        int i = (xy[1] * image.Width + xy[0]) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
    }

    static bool Grey(PngImage image, string point) => At(image, point) is var (r, g, b) && Math.Abs(r - b) < 20 && r > 120;

    /// <summary>
    /// Green has to lead by a margin, so pale greys fail: (60, 180, 90) passes, (200, 210, 200)
    /// does not.
    /// </summary>
    static bool Green(PngImage image, string point) => At(image, point) is var (r, g, b) && g > r + 60 && g > b + 40;
}
