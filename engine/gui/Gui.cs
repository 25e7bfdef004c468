using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Immediate-mode GUI for developer overlays. Once per frame, at <see cref="PassPoint"/> (after the
/// end-of-frame steps, so overlays show the frame's final state), every enabled <see cref="IGuiDrawer"/>
/// component draws by calling these controls; the calls are recorded into <see cref="Commands"/>, which the
/// backend draws. Coordinates are GUI space: pixels, origin at the top-left of the screen, y down. Input is
/// answered in the same pass: <see cref="Button"/> returns true in the pass in which the pointer is released
/// over it after being pressed over it. When controls overlap, the first one called takes the press.
/// <see cref="Enabled"/> and <see cref="Color"/> start each drawer at true and white.
/// </summary>
public static class Gui
{
    public const FramePoint PassPoint = FramePoint.AfterEndOfFrame;

    /// <summary>When false, controls are drawn but do not react (buttons return false).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Multiplies the background and text colours of what is drawn next.</summary>
    public static Color Color { get; set; } = Color.White;

    public static GuiSkin Skin { get; set; } = new();

    /// <summary>The commands of the last finished pass, in drawing order.</summary>
    public static IReadOnlyList<GuiCommand> Commands => GuiPass.Published;

    /// <summary>
    /// Whether the GUI drawn last covers a screen point (pixels, origin bottom-left): a box, button, text area,
    /// scroll bar or label with a background, inside its clip, or a GUI control holds the pointer. The GUI takes
    /// the pointer there as screen-space UI does, so world input ignores it
    /// (<see cref="EventSystem.IsPointerOverUi"/> includes it).
    /// </summary>
    public static bool IsPointerOver(Vector2 screenPoint) => GuiPass.HoldsPointer || GuiPass.Covers(Screen.FlipY(screenPoint));

    internal static void Reset()
    {
        GuiPass.Reset();
        Enabled = true;
        Color = Color.White;
        Skin = new GuiSkin();
    }

    public static void Label(Rect rect, string text, GuiStyle? style = null)
    {
        style = Check(style, Skin.Label);
        GuiPass.Record(GuiCommandKind.Label, GuiPass.ToScreen(rect), text ?? "", style, style.Background);
    }

    public static void Box(Rect rect, string text = "", GuiStyle? style = null)
    {
        style = Check(style, Skin.Box);
        GuiPass.Record(GuiCommandKind.Box, GuiPass.ToScreen(rect), text ?? "", style, style.Background);
    }

    /// <summary>A text shown in a framed area; editing is not supported, so the text comes back unchanged.</summary>
    public static string TextArea(Rect rect, string text, GuiStyle? style = null)
    {
        style = Check(style, Skin.TextArea);
        GuiPass.Record(GuiCommandKind.TextArea, GuiPass.ToScreen(rect), text ?? "", style, style.Background);
        return text ?? "";
    }

    public static bool Button(Rect rect, string text, GuiStyle? style = null)
    {
        style = Check(style, Skin.Button);
        var screen = GuiPass.ToScreen(rect);
        int id = GuiPass.NextId();
        bool over = GuiPass.PointerOver(screen);
        bool clicked = false;
        if (Enabled)
        {
            if (GuiPass.Pressed && over && GuiPass.HotId == 0) GuiPass.HotId = id;
            clicked = GuiPass.Released && over && GuiPass.HotId == id;
        }
        var background = Enabled && GuiPass.HotId == id && GuiPass.Held ? style.ActiveBackground ?? style.Background
            : Enabled && over ? style.HoverBackground ?? style.Background
            : style.Background;
        GuiPass.Record(GuiCommandKind.Button, screen, text ?? "", style, background);
        return clicked;
    }

    /// <summary>
    /// An outline inside the rectangle (a focus ring, a selection), in the style's background colour and
    /// <see cref="GuiStyle.FixedWidth"/> thick. It takes no input and does not cover the pointer.
    /// </summary>
    public static void Frame(Rect rect, GuiStyle? style = null)
    {
        style = Check(style, Skin.Frame);
        GuiPass.Record(GuiCommandKind.Frame, GuiPass.ToScreen(rect), "", style, style.Background);
    }

    /// <summary>
    /// Takes a press inside the rectangle that no control called earlier in the pass took, so it reaches
    /// nothing called later (the controls of drawers under a full-screen menu, the world); the GUI covers the
    /// rectangle from then on. Draws nothing. Call it after the controls that should still answer.
    /// </summary>
    public static void BlockPointer(Rect rect)
    {
        RequirePass();
        var screen = GuiPass.ToScreen(rect);
        int id = GuiPass.NextId();
        if (Enabled && GuiPass.Pressed && GuiPass.HotId == 0 && GuiPass.PointerOver(screen)) GuiPass.HotId = id;
        GuiPass.Record(GuiCommandKind.Box, screen, "", null, Color.Clear);
    }

    /// <summary>Pixels a scroll view moves for one notch of the mouse wheel.</summary>
    public const float WheelScrollPixels = 48f;

    /// <summary>Controls inside are placed relative to the group's top-left corner and clipped to it.</summary>
    public static void BeginGroup(Rect rect)
    {
        RequirePass();
        var screen = GuiPass.ToScreen(rect);
        GuiPass.Push(screen.Position, screen, isScrollView: false);
    }

    public static void EndGroup()
    {
        RequirePass();
        GuiPass.Pop(isScrollView: false);
    }

    /// <summary>
    /// A scrolling view over content of the size of <paramref name="viewRect"/>, shown in
    /// <paramref name="position"/>, with scroll bars where the content does not fit. Controls until
    /// <see cref="EndScrollView"/> are placed in content coordinates and clipped to the view. Dragging the
    /// content or a scroll bar scrolls it; a drag past the drag threshold takes the press from the controls
    /// inside; the mouse wheel scrolls the innermost view under the pointer (up and down, or across when the
    /// content only overflows sideways). Returns the new scroll position, kept within the content.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect,
        bool alwaysShowHorizontal = false, bool alwaysShowVertical = false)
    {
        var skin = Skin;
        RequirePass();
        float barWidth = skin.VerticalScrollbar.FixedWidth, barHeight = skin.HorizontalScrollbar.FixedHeight;
        var screen = GuiPass.ToScreen(position);
        bool needH = alwaysShowHorizontal || viewRect.Width > position.Width;
        bool needV = alwaysShowVertical || viewRect.Height > position.Height - (needH ? barHeight : 0f);
        if (needV && !needH) needH = viewRect.Width > position.Width - barWidth;
        var visible = new Rect(screen.X, screen.Y, MathF.Max(0f, screen.Width - (needV ? barWidth : 0f)),
            MathF.Max(0f, screen.Height - (needH ? barHeight : 0f)));
        var max = new Vector2(MathF.Max(0f, viewRect.Width - visible.Width), MathF.Max(0f, viewRect.Height - visible.Height));
        var vBar = new Rect(visible.XMax, screen.Y, barWidth, visible.Height);
        var hBar = new Rect(screen.X, visible.YMax, visible.Width, barHeight);

        int id = GuiPass.NextId();
        var scroll = Vector2.Clamp(scrollPosition - viewRect.Position, Vector2.Zero, max);
        if (Enabled) scroll = Scroll(id, visible, needV ? vBar : default, needH ? hBar : default, scroll, max);

        if (needV) Bar(vBar, RectAxis.Vertical, visible.Height, viewRect.Height, scroll.Y, max.Y);
        if (needH) Bar(hBar, RectAxis.Horizontal, visible.Width, viewRect.Width, scroll.X, max.X);
        GuiPass.Push(visible.Position - viewRect.Position - scroll, visible, isScrollView: true);
        return scroll + viewRect.Position;
    }

    public static void EndScrollView()
    {
        RequirePass();
        GuiPass.Pop(isScrollView: true);
    }

    static Vector2 Scroll(int id, Rect visible, Rect vBar, Rect hBar, Vector2 scroll, Vector2 max)
    {
        var pointer = GuiPass.Pointer;
        // Inner views begin later and so overwrite the candidate: the wheel of the next pass goes to the innermost.
        if (GuiPass.PointerOver(visible) || GuiPass.PointerOver(vBar) || GuiPass.PointerOver(hBar)) GuiPass.NextWheelTarget = id;
        if (GuiPass.WheelTarget == id && GuiPass.Wheel != 0f)
        {
            float step = GuiPass.Wheel * WheelScrollPixels;
            if (max.Y > 0f) scroll.Y = Math.Clamp(scroll.Y - step, 0f, max.Y);
            else scroll.X = Math.Clamp(scroll.X - step, 0f, max.X);
        }
        if (GuiPass.Pressed && GuiPass.HotId == 0)
        {
            if (GuiPass.PointerOver(vBar) || GuiPass.PointerOver(hBar))
            {
                GuiPass.BarDragId = GuiPass.HotId = id;
                GuiPass.BarAxis = GuiPass.PointerOver(vBar) ? RectAxis.Vertical : RectAxis.Horizontal;
            }
            else if (GuiPass.PointerOver(visible))
            {
                // An inner view begins later, so the innermost view under the pointer keeps the press.
                GuiPass.ScrollCandidate = id;
                GuiPass.PressPosition = pointer;
                GuiPass.DragStartScroll = scroll;
                GuiPass.ContentDragging = false;
            }
        }
        if (!GuiPass.Held) return scroll;
        if (GuiPass.BarDragId == id)
        {
            if (GuiPass.BarAxis == RectAxis.Vertical)
                scroll.Y = ThumbDrag(pointer.Y - vBar.Y, vBar.Height, visible.Height, visible.Height + max.Y) * max.Y;
            else
                scroll.X = ThumbDrag(pointer.X - hBar.X, hBar.Width, visible.Width, visible.Width + max.X) * max.X;
        }
        else if (GuiPass.ScrollCandidate == id)
        {
            var moved = pointer - GuiPass.PressPosition;
            if (!GuiPass.ContentDragging && moved.Length() >= EventSystem.DragThreshold)
            {
                GuiPass.ContentDragging = true;
                if (GuiPass.HotId > id) GuiPass.HotId = 0; // a control inside loses its press
            }
            if (GuiPass.ContentDragging)
                scroll = Vector2.Clamp(GuiPass.DragStartScroll - moved, Vector2.Zero, max);
        }
        return scroll;
    }

    /// <summary>The scroll fraction that puts the thumb's middle under the pointer.</summary>
    static float ThumbDrag(float along, float track, float visible, float content)
    {
        float thumb = ThumbLength(track, visible, content);
        return track - thumb <= 0f ? 0f : Mathf.Clamp01((along - thumb / 2f) / (track - thumb));
    }

    static float ThumbLength(float track, float visible, float content) =>
        content <= 0f ? track : MathF.Min(track, MathF.Max(10f, track * visible / content));

    static void Bar(Rect bar, RectAxis axis, float visible, float content, float scroll, float max)
    {
        var skin = Skin;
        bool vertical = axis == RectAxis.Vertical;
        GuiPass.Record(GuiCommandKind.ScrollbarTrack, bar, "", vertical ? skin.VerticalScrollbar : skin.HorizontalScrollbar,
            (vertical ? skin.VerticalScrollbar : skin.HorizontalScrollbar).Background);
        float track = vertical ? bar.Height : bar.Width;
        float thumb = ThumbLength(track, visible, content);
        float start = max <= 0f ? 0f : (track - thumb) * scroll / max;
        var thumbRect = vertical ? new Rect(bar.X, bar.Y + start, bar.Width, thumb) : new Rect(bar.X + start, bar.Y, thumb, bar.Height);
        var thumbStyle = vertical ? skin.VerticalScrollbarThumb : skin.HorizontalScrollbarThumb;
        GuiPass.Record(GuiCommandKind.ScrollbarThumb, thumbRect, "", thumbStyle, thumbStyle.Background);
    }

    static GuiStyle Check(GuiStyle? style, GuiStyle fallback)
    {
        RequirePass();
        return style ?? fallback;
    }

    static void RequirePass()
    {
        if (!GuiPass.Active) throw new InvalidOperationException("GUI controls can only be used inside a GUI pass (IGuiDrawer.OnGUI).");
    }
}
