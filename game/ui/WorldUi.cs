using System.Numerics;
using Forecourt.Engine;

/// <summary>Small builders for the game's UI made in code: rectangles, rounded panels, labels and canvases floating in the world.</summary>
public static class WorldUi
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A canvas of <paramref name="size"/> units at <paramref name="unit"/> world units each, drawn from the main camera and kept turned to it.</summary>
    public static Canvas Canvas(Transform parent, string name, Vector3 localPosition, Vector2 size, float unit, Transform? camera = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = new Vector3(unit);
        o.AddComponent<LookAtCamera>()._cameraTrans = camera;
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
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

    public static Image Panel(RectTransform rt, Color color, float radius)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A label filling its parent, centred; it takes no taps.</summary>
    public static Text Label(Transform parent, string value, float size, Color? color = null)
    {
        var rt = new SceneObject("Label", parent).AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color ?? Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
