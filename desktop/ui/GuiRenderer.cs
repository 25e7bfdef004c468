/*
 * Replays the recorded GUI commands in order, so later ones paint over earlier ones. Clip commands
 * change the scissor for whatever follows them; the other kinds draw an outline, or a control's
 * background and then its text. Line positions come from the layout stored in the command, so no
 * wrapping or alignment is worked out here.
 */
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
                case GuiCommandKind.Frame:
                    if (c.Background.A > 0f)
                        RL.Raylib.DrawRectangleLinesEx(new RL.Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height),
                            MathF.Max(1f, c.Style?.FixedWidth ?? 1f), SceneRenderer.ToRl(c.Background));
                    break;
                case GuiCommandKind.PushClip:
                case GuiCommandKind.PopClip:
                    // A pop carries the clip in force again, so both just set the scissor.
                    var r = c.Rect;
                    // Raylib's scissor does not nest: beginning one replaces the last, so the
                    // rectangle must be complete in itself.
                    RL.Raylib.EndScissorMode();
                    RL.Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    break;
                default:
                    DrawControl(c);
                    break;
            }
        }
        // The list may end with a clip in force, which would cut whatever is drawn next.
        RL.Raylib.EndScissorMode();
    }

    void DrawControl(in GuiCommand c)
    {
        var rect = new RL.Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
        if (c.Background.A > 0f)
        {
            var bg = SceneRenderer.ToRl(c.Background);
            // Raylib takes roundness as a share of half the shorter side, so 8 / shorter gives a
            // 4-pixel radius: a button 40 pixels high gets 0.2.
            if (c.Kind is GuiCommandKind.Button or GuiCommandKind.Box)
                RL.Raylib.DrawRectangleRounded(rect, Math.Clamp(8f / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f), 6, bg);
            else
                RL.Raylib.DrawRectangleRec(rect, bg);
        }
        if (c.Layout is not { } layout || c.TextColor.A <= 0f) return;
        float size = c.Style?.FontSize ?? 14f;
        var color = SceneRenderer.ToRl(c.TextColor);
        var box = c.ContentRect;
        var value = c.Text.AsSpan();
        var segments = layout.Segments;
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            // Slice throws on a range outside the text, so such a segment is skipped.
            if (s.Length <= 0 || s.Start < 0 || s.Start + s.Length > value.Length) continue;
            text.Draw(value.Slice(s.Start, s.Length), new Vector2(box.X + s.X, box.Y + s.Top), size, color, fontName: c.Style?.Font);
        }
    }
}
