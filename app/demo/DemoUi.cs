/*
 * Builds UI elements as new scene objects or as components on existing ones. Rect and Fill create
 * the object and its layout, Panel adds a background to it, and Label and Button combine these, so
 * a caller lays out first and decorates after.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>Small builders for the demo's UI, so the scene reads as a list of what is on screen.</summary>
internal static class DemoUi
{
    /// <summary>
    /// Both anchors are the same point, so size is the actual size and position runs from that
    /// point to the pivot.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The anchors span the parent, so SizeDelta is relative to it: an inset of 4 takes 8 off width
    /// and height.
    /// </summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0f)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(-2 * inset);
        return rt;
    }

    public static Image Panel(RectTransform rt, Color color, float radius)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>
    /// The text gets a child object of its own and ignores raycasts, so a click on a caption
    /// reaches the button behind it.
    /// </summary>
    public static Text Label(Transform parent, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Fill(parent, "Label").SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(RectTransform rt, Color color, string label, float fontSize, out Text text)
    {
        Panel(rt, color, 14f);
        var button = rt.SceneObject.AddComponent<Button>();
        text = Label(rt.Transform, label, fontSize, Color.White);
        return button;
    }
}
