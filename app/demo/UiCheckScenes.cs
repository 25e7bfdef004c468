using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// Tiny scenes on a black screen that show one drawing rule each, so a screenshot can be checked pixel by
/// pixel (the window tests do): a half-filled sprite gauge, a mask that clips a larger fill, an
/// in-memory texture and a slider.
/// </summary>
public static class UiCheckScenes
{
    public const string Fill = "UiCheckFill";
    public const string Mask = "UiCheckMask";
    public const string Texture = "UiCheckTexture";
    public const string Slider = "UiCheckSlider";

    /// <summary>A 200 x 50 gauge at (100, 75) from the bottom-left, half filled from the left with a red-and-blue sprite.</summary>
    public static void BuildFill(Scene scene)
    {
        var canvas = BlackScreen();
        var image = Place(canvas.Transform, "Gauge", new Vector2(100, 75), new Vector2(200, 50)).SceneObject.AddComponent<Image>();
        image.Sprite = "ui/check-gauge.png";
        image.FillMethod = ImageFillMethod.Horizontal;
        image.FillAmount = 0.5f;
    }

    /// <summary>A mask over x 50..150, y 20..80 (from the bottom-left) holding a red fill four times the window's size.</summary>
    public static void BuildMask(Scene scene)
    {
        var canvas = BlackScreen();
        var mask = Place(canvas.Transform, "Mask", new Vector2(50, 20), new Vector2(100, 60));
        mask.SceneObject.AddComponent<RectMask>();
        Place(mask.Transform, "Fill", new Vector2(-50, -20), new Vector2(400, 200)).SceneObject.AddComponent<Image>().Color = new Color(1, 0, 0);
    }

    /// <summary>A 200 x 50 image at (100, 75) from the bottom-left showing an in-memory texture: red on the left, blue on the right.</summary>
    public static void BuildTexture(Scene scene)
    {
        var canvas = BlackScreen();
        var texture = new Texture2D(16, 4, "check-halves");
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
                texture.SetPixel(x, y, x < texture.Width / 2 ? new Color(1, 0, 0) : new Color(0, 0, 1));
        Place(canvas.Transform, "Picture", new Vector2(100, 75), new Vector2(200, 50)).SceneObject.AddComponent<Image>().Texture = texture;
    }

    /// <summary>A 200 x 40 slider at (100, 80) from the bottom-left at three quarters: a green fill on a grey track, a white handle.</summary>
    public static void BuildSlider(Scene scene)
    {
        var canvas = BlackScreen();
        var area = Place(canvas.Transform, "Area", new Vector2(100, 80), new Vector2(200, 40));
        var slider = Engine.Slider.Create(area.Transform, new Vector2(200, 40), new Color(0.35f, 0.35f, 0.35f), new Color(0.1f, 0.8f, 0.2f), Color.White);
        var rect = slider.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = rect.AnchoredPosition = Vector2.Zero;
        slider.Value = 0.75f;
    }

    static Canvas BlackScreen()
    {
        new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().BackgroundColor = Color.Black;
        return new SceneObject("Canvas").AddComponent<Canvas>();
    }

    static RectTransform Place(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
