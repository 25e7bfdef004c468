using System.Numerics;
using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>Draws the immediate-mode GUI's recorded commands over everything else (window pixels, y down).</summary>
public sealed class GuiRenderer(TextDrawer text)
{
    public void Draw()
    {
        var commands = Gui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case GuiCommandKind.PushClip:
                case GuiCommandKind.PopClip:
                    // A pop carries the clip in force again, so both just set the scissor.
                    var r = c.Rect;
                    RL.Raylib.EndScissorMode();
                    RL.Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    break;
                default:
                    DrawControl(c);
                    break;
            }
        }
        RL.Raylib.EndScissorMode();
    }

    void DrawControl(in GuiCommand c)
    {
        var rect = new RL.Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
        if (c.Background.A > 0f)
        {
            var bg = SceneRenderer.ToRl(c.Background);
            if (c.Kind is GuiCommandKind.Button or GuiCommandKind.Box)
                RL.Raylib.DrawRectangleRounded(rect, Math.Clamp(8f / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f), 6, bg);
            else
                RL.Raylib.DrawRectangleRec(rect, bg);
        }
        if (string.IsNullOrEmpty(c.Text) || c.TextColor.A <= 0f) return;
        var style = c.Style;
        float size = style?.FontSize ?? 14f;
        DrawTextBlock(c.Text, c.ContentRect, size, style?.Alignment ?? TextAnchor.UpperLeft, style?.WordWrap ?? false, SceneRenderer.ToRl(c.TextColor));
    }

    /// <summary>Lines broken at line feeds (and at spaces when wrapping), aligned in the box.</summary>
    void DrawTextBlock(string value, Rect box, float size, TextAnchor anchor, bool wrap, RL.Color color)
    {
        float lineHeight = TextDrawer.LineHeight(size);
        int lines = CountLines(value, box.Width, size, wrap);
        float blockHeight = lines * lineHeight;
        float top = anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => box.Y + (box.Height - blockHeight) / 2,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => box.YMax - blockHeight,
            _ => box.Y,
        };
        int start = 0, line = 0;
        while (start <= value.Length && line < lines)
        {
            int end = NextBreak(value, start, box.Width, size, wrap, out int next);
            var span = value.AsSpan(start, end - start);
            float w = text.Measure(span, size);
            float x = anchor switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => box.X + (box.Width - w) / 2,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.XMax - w,
                _ => box.X,
            };
            text.Draw(span, new Vector2(x, top + line * lineHeight), size, color);
            line++;
            if (next >= value.Length) break;
            start = next;
        }
    }

    int CountLines(string value, float width, float size, bool wrap)
    {
        int count = 0, start = 0;
        while (true)
        {
            NextBreak(value, start, width, size, wrap, out int next);
            count++;
            if (next >= value.Length) return count;
            start = next;
        }
    }

    /// <summary>The end of the line starting at <paramref name="start"/>, and where the next line starts.</summary>
    int NextBreak(string value, int start, float width, float size, bool wrap, out int next)
    {
        float x = 0;
        int lastSpace = -1;
        for (int i = start; i < value.Length; i++)
        {
            char ch = value[i];
            if (ch == '\n')
            {
                next = i + 1;
                return i;
            }
            if (ch == ' ') lastSpace = i;
            x += text.Advance(ch, size);
            if (wrap && x > width && i > start)
            {
                if (lastSpace > start)
                {
                    next = lastSpace + 1;
                    return lastSpace;
                }
                next = i;
                return i;
            }
        }
        next = value.Length;
        return value.Length;
    }
}
