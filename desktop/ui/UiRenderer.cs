using System.Numerics;
using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// Draws the UI: world-space canvases inside the 3D scene (depth-tested against it, later graphics over
/// earlier ones), then world-space canvases over the scene (not depth-tested, so no geometry cuts them), then
/// screen-space canvases on top. Each graphic is drawn in its own rectangle's units
/// through a matrix built from its corners, so scaled, rotated and world-space rectangles all take the same
/// path. Allocates nothing per frame once its lists have grown.
/// </summary>
public sealed class UiRenderer(TextDrawer text, TextureCache textures)
{
    readonly List<UiDrawItem> _items = new();

    public int DrawnLastFrame { get; private set; }

    /// <summary>Draws the UI; without a view (no camera) world-space canvases are skipped.</summary>
    public void Draw(in RenderView? seen)
    {
        UiDrawList.Collect(_items);
        int drawn = 0;
        var view = seen.GetValueOrDefault();
        var viewProj = view.View * view.Projection;

        // World-space canvases come first in the list, those in the scene before those over it.
        int i = 0;
        bool inWorld = false, overScene = false;
        for (; i < _items.Count && !IsOverlay(_items[i]); i++)
        {
            if (seen is null) continue;
            if (!inWorld)
            {
                GlMatrices.Begin(view.View, view.Projection);
                RL.Rlgl.DisableBackfaceCulling();
                RL.Rlgl.DisableDepthMask();
                inWorld = true;
            }
            if (!overScene && _items[i].Canvas.RootCanvas.DrawOverScene)
            {
                RL.Rlgl.DrawRenderBatchActive();
                RL.Rlgl.DisableDepthTest();
                overScene = true;
            }
            DrawWorldItem(_items[i], viewProj);
            drawn++;
        }
        if (inWorld)
        {
            RL.Rlgl.DrawRenderBatchActive();
            if (overScene) RL.Rlgl.EnableDepthTest();
            RL.Rlgl.EnableDepthMask();
            RL.Rlgl.EnableBackfaceCulling();
            GlMatrices.End();
        }
        for (; i < _items.Count; i++)
        {
            DrawOverlayItem(_items[i]);
            drawn++;
        }
        if (UiFocus.TryGetHighlightRect(out var ring)) DrawFocusRing(ring);
        DrawnLastFrame = drawn;
    }

    static readonly RL.Color FocusEdge = new(20, 20, 20, 200);

    /// <summary>The focus highlight over everything: a bright ring with a dark edge either side, so it shows on light and dark alike.</summary>
    static void DrawFocusRing(Rect ring)
    {
        var topLeft = Screen.FlipY(new Vector2(ring.X, ring.YMax));
        float t = UiFocus.HighlightThickness;
        const float Edge = 2f;
        RL.Raylib.DrawRectangleLinesEx(new RL.Rectangle(topLeft.X - Edge, topLeft.Y - Edge, ring.Width + 2 * Edge, ring.Height + 2 * Edge), t + 2 * Edge, FocusEdge);
        RL.Raylib.DrawRectangleLinesEx(new RL.Rectangle(topLeft.X, topLeft.Y, ring.Width, ring.Height), t, SceneRenderer.ToRl(UiFocus.HighlightColor));
    }

    static bool IsOverlay(in UiDrawItem item) => item.Canvas.RootCanvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;

    void DrawOverlayItem(in UiDrawItem item)
    {
        var r = item.LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        // Screen space is y up; the window is y down.
        var tl = Screen.FlipY(new Vector2(item.TopLeft.X, item.TopLeft.Y));
        var uAxis = new Vector2(item.BottomRight.X - item.BottomLeft.X, -(item.BottomRight.Y - item.BottomLeft.Y)) / r.Width;
        var vAxis = new Vector2(item.BottomLeft.X - item.TopLeft.X, -(item.BottomLeft.Y - item.TopLeft.Y)) / r.Height;
        float pixelScale = MathF.Max(uAxis.Length(), vAxis.Length());

        Rect clip = default;
        bool scissor = item.Clipped && TryClipToWindow(item, out clip);
        if (scissor) RL.Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));

        var m = new Matrix4x4(
            uAxis.X, uAxis.Y, 0, 0,
            vAxis.X, vAxis.Y, 0, 0,
            0, 0, 1, 0,
            tl.X, tl.Y, 0, 1);
        RL.Rlgl.PushMatrix();
        RL.Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
        DrawGraphic(item, new Vector2(r.Width, r.Height), pixelScale);
        RL.Rlgl.PopMatrix();

        if (scissor) RL.Raylib.EndScissorMode();
    }

    void DrawWorldItem(in UiDrawItem item, in Matrix4x4 viewProj)
    {
        var r = item.LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var uAxis = (item.BottomRight - item.BottomLeft) / r.Width;
        var vAxis = (item.BottomLeft - item.TopLeft) / r.Height;
        var normal = Mathf.NormalizeSafe(Vector3.Cross(uAxis, vAxis));
        var m = new Matrix4x4(
            uAxis.X, uAxis.Y, uAxis.Z, 0,
            vAxis.X, vAxis.Y, vAxis.Z, 0,
            normal.X, normal.Y, normal.Z, 0,
            item.TopLeft.X, item.TopLeft.Y, item.TopLeft.Z, 1);
        RL.Rlgl.PushMatrix();
        RL.Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
        DrawGraphic(item, new Vector2(r.Width, r.Height), PixelsPerUnit(item, viewProj, r.Height));
        RL.Rlgl.PopMatrix();
    }

    /// <summary>How many screen pixels one unit of the rectangle's height covers, for picking a sharp font size.</summary>
    static float PixelsPerUnit(in UiDrawItem item, in Matrix4x4 viewProj, float height)
    {
        var a = Vector4.Transform(new Vector4(item.TopLeft, 1), viewProj);
        var b = Vector4.Transform(new Vector4(item.BottomLeft, 1), viewProj);
        if (a.W <= 0.01f || b.W <= 0.01f) return 1f;
        float dy = (a.Y / a.W - b.Y / b.W) * 0.5f * Screen.Height;
        float dx = (a.X / a.W - b.X / b.W) * 0.5f * Screen.Width;
        return MathF.Sqrt(dx * dx + dy * dy) / height;
    }

    void DrawGraphic(in UiDrawItem item, Vector2 size, float pixelScale)
    {
        switch (item.Graphic)
        {
            case Image image:
                DrawImage(image, size, SceneRenderer.ToRl(item.Color));
                break;
            case Text t:
                DrawText(t, item.Multiplier, pixelScale);
                break;
        }
    }

    void DrawImage(Image image, Vector2 size, RL.Color color)
    {
        var full = new RL.Rectangle(0, 0, size.X, size.Y);
        float f = image.FillAmount;
        if (image.FillMethod != ImageFillMethod.None && f <= 0f) return;
        var rect = image.FillMethod switch
        {
            ImageFillMethod.Horizontal when image.FillOrigin == ImageFillOrigin.Right => new RL.Rectangle(size.X * (1 - f), 0, size.X * f, size.Y),
            ImageFillMethod.Horizontal => new RL.Rectangle(0, 0, size.X * f, size.Y),
            ImageFillMethod.Vertical when image.FillOrigin == ImageFillOrigin.Top => new RL.Rectangle(0, 0, size.X, size.Y * f),
            ImageFillMethod.Vertical => new RL.Rectangle(0, size.Y * (1 - f), size.X, size.Y * f),
            _ => full,
        };
        if (image.FillMethod == ImageFillMethod.Radial && f < 1f)
        {
            DrawPie(image, size, f, color);
            return;
        }
        if (image.Texture is not null || image.Sprite is not null)
        {
            var tex = image.Texture is { } inMemory ? textures.Get(inMemory) : textures.Get(image.Sprite);
            // A partial fill shows its own part of the texture, not all of it squeezed in.
            float sx = tex.Width / size.X, sy = tex.Height / size.Y;
            var src = new RL.Rectangle(rect.X * sx, rect.Y * sy, rect.Width * sx, rect.Height * sy);
            RL.Raylib.DrawTexturePro(tex, src, rect, Vector2.Zero, 0f, color);
            return;
        }
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (image.CornerRadius <= 0f || shorter <= 0f)
        {
            RL.Raylib.DrawRectangleRec(rect, color);
            return;
        }
        float roundness = Math.Clamp(2f * image.CornerRadius / shorter, 0f, 1f);
        RL.Raylib.DrawRectangleRounded(rect, roundness, 8, color);
    }

    static void DrawPie(Image image, Vector2 size, float f, RL.Color color)
    {
        // Angles grow clockwise on a y-down screen; 0 is the right-hand side.
        float start = image.FillOrigin switch
        {
            ImageFillOrigin.Right => 0f,
            ImageFillOrigin.Bottom => 90f,
            ImageFillOrigin.Left => 180f,
            _ => -90f,
        };
        float sweep = 360f * f;
        var center = size / 2;
        float radius = MathF.Min(size.X, size.Y) / 2;
        if (image.FillClockwise) RL.Raylib.DrawCircleSector(center, radius, start, start + sweep, 36, color);
        else RL.Raylib.DrawCircleSector(center, radius, start - sweep, start, 36, color);
    }

    void DrawText(Text t, Color multiplier, float pixelScale)
    {
        var layout = t.Layout;
        var value = t.Chars;
        float size = t.FontSize;
        var segments = layout.Segments;
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            if (s.Length <= 0 || s.Start < 0 || s.Start + s.Length > value.Length) continue;
            var color = SceneRenderer.ToRl(s.Color * multiplier);
            if (color.A == 0) continue;
            text.Draw(value.Slice(s.Start, s.Length), new Vector2(s.X, s.Top), size, color, size * pixelScale);
        }
    }

    /// <summary>The item's clip rectangle (in its canvas's local space) as a window rectangle.</summary>
    static bool TryClipToWindow(in UiDrawItem item, out Rect clip)
    {
        clip = default;
        var canvasRt = item.Canvas.RectTransform;
        if (canvasRt is null) return false;
        Span<Vector3> c = stackalloc Vector3[4];
        canvasRt.GetWorldCorners(c);
        var local = canvasRt.Rect;
        if (local.Width <= 0 || local.Height <= 0) return false;
        float sx = (c[3].X - c[0].X) / local.Width, sy = (c[1].Y - c[0].Y) / local.Height;
        float x0 = c[0].X + (item.Clip.X - local.X) * sx;
        float y0 = c[0].Y + (item.Clip.Y - local.Y) * sy;
        float x1 = x0 + item.Clip.Width * sx, y1 = y0 + item.Clip.Height * sy;
        var top = Screen.FlipY(new Vector2(x0, y1));
        clip = Rect.MinMax(top.X, top.Y, x1, Screen.FlipY(new Vector2(x1, y0)).Y);
        return true;
    }
}
