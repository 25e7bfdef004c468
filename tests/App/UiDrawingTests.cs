using System.Numerics;
using System.Runtime.InteropServices;
using Forecourt.Desktop;
using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.App.Tests;

/// <summary>
/// The desktop UI renderer in a real window in this process: a small overlay scene is drawn and its
/// screenshot is read back pixel by pixel (window pixels, origin top-left).
/// </summary>
public class UiDrawingTests(XDisplay display) : IClassFixture<XDisplay>
{
    static readonly Color Background = new(0, 0, 0);

    [SkippableFact]
    public void A_partly_filled_sprite_shows_its_own_part_of_the_texture_instead_of_all_of_it_squeezed()
    {
        Skip.If(display.Name is null || !OperatingSystem.IsLinux(), display.WhyNone);
        using var data = new TempFolder();
        // Red on the left half, blue on the right.
        var texture = RL.Raylib.GenImageColor(64, 16, RL.Color.Red);
        RL.Raylib.ImageDrawRectangle(ref texture, 32, 0, 32, 16, RL.Color.Blue);
        RL.Raylib.ExportImage(texture, data.File("gauge.png"));
        RL.Raylib.UnloadImage(texture);

        var shot = Draw(data, () =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var rt = Place(canvas.Transform, "Gauge", new Vector2(100, 75), new Vector2(200, 50));
            var image = rt.SceneObject.AddComponent<Image>();
            image.Sprite = "gauge.png";
            image.FillMethod = ImageFillMethod.Horizontal;
            image.FillAmount = 0.5f;
        });

        // The left half of the gauge (x 100..200) shows the left half of the texture: red all the way.
        Assert.Equal("red", ColourName(shot, 125, 100));
        Assert.Equal("red", ColourName(shot, 190, 100));
        Assert.Equal("black", ColourName(shot, 250, 100));
    }

    [SkippableFact]
    public void A_mask_clips_what_is_drawn_to_its_own_rectangle_of_the_window()
    {
        Skip.If(display.Name is null || !OperatingSystem.IsLinux(), display.WhyNone);
        using var data = new TempFolder();

        var shot = Draw(data, () =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            // Screen pixels from the bottom-left: x 50..150, y 20..80, which is window rows 120..180.
            var mask = Place(canvas.Transform, "Mask", new Vector2(50, 20), new Vector2(100, 60));
            mask.SceneObject.AddComponent<RectMask>();
            var fill = Place(mask.Transform, "Fill", new Vector2(-50, -20), new Vector2(400, 200));
            fill.SceneObject.AddComponent<Image>().Color = new Color(1, 0, 0);
        });

        Assert.Equal("red", ColourName(shot, 100, 150));
        Assert.Equal("red", ColourName(shot, 52, 122));
        Assert.Equal("black", ColourName(shot, 100, 50));
        Assert.Equal("black", ColourName(shot, 100, 190));
        Assert.Equal("black", ColourName(shot, 300, 150));
    }

    static RectTransform Place(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    static string ColourName(PngImage image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        int r = image.Rgba[i], g = image.Rgba[i + 1], b = image.Rgba[i + 2];
        return r > 150 && g < 80 && b < 80 ? "red" : b > 150 && r < 80 ? "blue" : r + g + b < 40 ? "black" : $"rgb({r}, {g}, {b})";
    }

    /// <summary>Opens a 400 x 200 window, builds the scene, draws a few frames and returns the last one.</summary>
    PngImage Draw(TempFolder data, Action build)
    {
        // The window library reads the native environment, which Environment.SetEnvironmentVariable doesn't change.
        // Both go back afterwards: other test classes look for a display there, and this one's Xvfb stops with us.
        string? previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        setenv("DISPLAY", display.Name!, 1);
        Environment.SetEnvironmentVariable("DISPLAY", display.Name);
        FrameLoop.Reset();
        DataPaths.SetReadOnlyDirectory(data.Path);
        string shot = data.File("shot.png");
        try
        {
            using (var host = new DesktopHost(new DesktopOptions
                   {
                       Width = 400, Height = 200, Audio = false, Shadows = false, FixedDeltaTime = 1f / 60f, MaxFrames = 3, ScreenshotPath = shot,
                   }))
            {
                new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().BackgroundColor = Background;
                build();
                host.Run();
            }
            return PngImage.Load(shot);
        }
        finally
        {
            DataPaths.ResetOverrides();
            FrameLoop.Reset();
            Environment.SetEnvironmentVariable("DISPLAY", previousDisplay);
            if (previousDisplay is null) unsetenv("DISPLAY");
            else setenv("DISPLAY", previousDisplay, 1);
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    static extern int unsetenv(string name);
}
