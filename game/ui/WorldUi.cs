using System.Numerics;
using Forecourt.Engine;
using static UiPalette;

/// <summary>Small builders for the game's UI made in code: rectangles, rounded panels, labels and canvases floating in the world.</summary>
public static class WorldUi
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A canvas of <paramref name="size"/> units at <paramref name="unit"/> world units each, drawn from the main camera and kept turned to it.</summary>
    public static Canvas Canvas(Transform parent, string name, Vector3 localPosition, Vector2 size, float unit, Transform? camera = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<LookAtCamera>()._cameraTrans = camera;
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // After the mode: a canvas made in a running scene is placed on the screen as it starts.
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = new Vector3(unit);
        canvas.RectTransform.SizeDelta = size;
        o.AddComponent<WorldSpaceUI>()._canvas = canvas;
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Makes <paramref name="rt"/> fill its parent, <paramref name="inset"/> units in from each edge.</summary>
    public static RectTransform Stretch(RectTransform rt, float inset = 0f)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(-2 * inset);
        return rt;
    }

    /// <summary>A new rectangle filling <paramref name="parent"/>, <paramref name="inset"/> units in from each edge.</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0f) =>
        Stretch(new SceneObject(name, parent).AddComponent<RectTransform>(), inset);

    public static Image Panel(RectTransform rt, Color color, float radius)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A rounded button on <paramref name="rt"/> in <paramref name="color"/>, darker while pressed, with its label.</summary>
    public static (Button Button, Text Label) RoundButton(RectTransform rt, Color color, float radius, string label, float labelSize)
    {
        var image = Panel(rt, Color.White, radius);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.NormalColor = color;
        button.PressedColor = Pressed(color);
        return (button, Label(rt.Transform, label, labelSize));
    }

    /// <summary>The shade of a button's colour while it is held down.</summary>
    public static Color Pressed(Color color) => color * PressedShade;

    /// <summary>A label filling its parent, centred; it takes no taps.</summary>
    public static Text Label(Transform parent, string value, float size, Color? color = null)
    {
        var text = Fill(parent, "Label").SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color ?? Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }


    /// <summary>
    /// A progress popup on the canvas: a navy panel of <paramref name="size"/> whose bottom edge stands
    /// <paramref name="bottom"/> units above the canvas centre (it grows from there), a title and a filling bar.
    /// A tap on it goes to the popup, which plays <paramref name="pulse"/> (if given) on the panel: the container's
    /// own scale belongs to the show and hide animations.
    /// </summary>
    public static Popup ProgressPopup(Canvas canvas, float bottom, Vector2 size, string title, float titleSize, Color titleColor, AnimationClip? pulse = null)
    {
        var container = Rect(canvas.Transform, "Popup", Centre, new Vector2(0.5f, 0f), new Vector2(0, bottom), size);
        var button = container.SceneObject.AddComponent<Button>();
        // Pivot at the centre, so a pulse swells the panel from its middle.
        var face = Rect(container.Transform, "Face", Centre, Centre, Vector2.Zero, size);
        Panel(face, PopupNavy, size.Y * 0.2f);
        var titleRect = Rect(face.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -size.Y * 0.06f), new Vector2(size.X - 20, size.Y * 0.42f));
        Label(titleRect.Transform, title, titleSize, titleColor);
        var trackSize = new Vector2(size.X * 0.86f, size.Y * 0.32f);
        var track = Rect(face.Transform, "Track", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, size.Y * 0.14f), trackSize);
        Panel(track, BarTrack, trackSize.Y / 2).RaycastTarget = false;
        var bar = Rect(track.Transform, "Bar", Centre, Centre, Vector2.Zero, trackSize - new Vector2(8, 8));
        var fill = Panel(bar, BarGreen, trackSize.Y / 2 - 4);
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.RaycastTarget = false;

        var popup = canvas.SceneObject.AddComponent<Popup>();
        popup._popupContainer = container.SceneObject;
        popup._progressBar = fill;
        if (pulse is not null)
        {
            var player = face.SceneObject.AddComponent<AnimationPlayer>();
            player.AddClip(pulse);
            popup._pulseAnimation = player;
        }
        button.OnClick.AddPersistentListener(popup.BtnOnPressed);
        return popup;
    }
}
