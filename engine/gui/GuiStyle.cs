using System.Numerics;

namespace Forecourt.Engine;

/// <summary>How a GUI control looks: its text, its background in each state, its padding and, for scroll bars, a fixed thickness.</summary>
public sealed class GuiStyle
{
    static readonly List<TextRun> _runs = new();
    static readonly TextLayout _layout = new();

    /// <summary>A separate style with the same settings, to change without touching this one.</summary>
    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();

    public float FontSize { get; set; } = 14f;

    /// <summary>The font's name; null for the backend's default font.</summary>
    public string? Font { get; set; }

    public Color TextColor { get; set; } = Color.White;

    public Color Background { get; set; } = Color.Clear;

    /// <summary>Background under the pointer; null keeps <see cref="Background"/>.</summary>
    public Color? HoverBackground { get; set; }

    /// <summary>Background while held down; null keeps <see cref="Background"/>.</summary>
    public Color? ActiveBackground { get; set; }

    public GuiPadding Padding { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool WordWrap { get; set; }

    /// <summary>Colour tags in the text are applied instead of shown.</summary>
    public bool RichText { get; set; }

    /// <summary>Thickness of a scroll bar (0: not fixed).</summary>
    public float FixedWidth { get; set; }

    public float FixedHeight { get; set; }

    /// <summary>The size the text needs on unwrapped lines, padding included (at least one line high).</summary>
    public Vector2 CalcSize(string text)
    {
        var layout = Lay(text, false, 0f);
        return new Vector2(layout.Width + Padding.Left + Padding.Right, Lines(layout) + Padding.Top + Padding.Bottom);
    }

    /// <summary>The height the text needs when wrapped (if <see cref="WordWrap"/>) at the given width, padding included.</summary>
    public float CalcHeight(string text, float width) =>
        Lines(Lay(text, WordWrap, width - Padding.Left - Padding.Right)) + Padding.Top + Padding.Bottom;

    static float Lines(TextLayout layout) => MathF.Max(1, layout.LineCount) * layout.LineHeight;

    TextLayout Lay(string text, bool wrap, float width)
    {
        RichTextParser.Parse(text ?? "", TextColor, _runs, RichText);
        _layout.Build(text ?? "", _runs, FontSize, Font, TextAnchor.UpperLeft, wrap, 1f, new Vector2(width, 0f), Ui.TextMeasurer);
        return _layout;
    }
}
