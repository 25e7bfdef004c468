/*
 * Holds a default look for each kind of control as mutable style objects, built anew for each skin
 * instance, so editing one changes whatever is drawn with it; use GuiStyle.Clone to vary a single
 * use.
 */
namespace Forecourt.Engine;

/// <summary>The styles the GUI controls use when no style is given.</summary>
public sealed class GuiSkin
{
    /// <summary>
    /// The background stays clear, so GuiPass.Covers does not count a label in this style as
    /// covering a point.
    /// </summary>
    public GuiStyle Label { get; set; } = new() { Padding = GuiPadding.All(2), WordWrap = true };

    public GuiStyle Button { get; set; } = new()
    {
        Background = new Color(0.25f, 0.25f, 0.25f, 0.95f),
        HoverBackground = new Color(0.35f, 0.35f, 0.35f, 0.95f),
        ActiveBackground = new Color(0.15f, 0.15f, 0.15f, 0.95f),
        Alignment = TextAnchor.MiddleCenter,
        Padding = GuiPadding.All(4),
    };

    public GuiStyle Box { get; set; } = new()
    {
        Background = new Color(0f, 0f, 0f, 0.6f),
        Alignment = TextAnchor.UpperCenter,
        Padding = GuiPadding.All(4),
    };

    /// <summary>
    /// Padding narrows the wrap: for a width of 200, CalcHeight wraps at 192 and adds 8 to the
    /// height.
    /// </summary>
    public GuiStyle TextArea { get; set; } = new()
    {
        Background = new Color(0.1f, 0.1f, 0.1f, 0.9f),
        Padding = GuiPadding.All(4),
        WordWrap = true,
    };

    /// <summary>The outline <see cref="Gui.Frame"/> draws: a focus ring by default.</summary>
    public GuiStyle Frame { get; set; } = new() { Background = new Color(1f, 0.72f, 0.1f, 1f), FixedWidth = 3 };

    public GuiStyle VerticalScrollbar { get; set; } = new() { Background = new Color(0.1f, 0.1f, 0.1f, 0.8f), FixedWidth = 12 };
    public GuiStyle VerticalScrollbarThumb { get; set; } = new() { Background = new Color(0.6f, 0.6f, 0.6f, 0.9f), FixedWidth = 12 };
    /// <summary>
    /// A horizontal bar's thickness is its height, so FixedWidth stays 0, not fixed.
    /// </summary>
    public GuiStyle HorizontalScrollbar { get; set; } = new() { Background = new Color(0.1f, 0.1f, 0.1f, 0.8f), FixedHeight = 12 };
    public GuiStyle HorizontalScrollbarThumb { get; set; } = new() { Background = new Color(0.6f, 0.6f, 0.6f, 0.9f), FixedHeight = 12 };
}
