namespace Forecourt.Engine;

public enum GuiCommandKind
{
    Box,
    Label,
    Button,
    TextArea,
    ScrollbarTrack,
    ScrollbarThumb,

    /// <summary>Draw only inside <see cref="GuiCommand.Rect"/> until the matching <see cref="PopClip"/>.</summary>
    PushClip,

    /// <summary>Back to the clip in force before the matching push, given in <see cref="GuiCommand.Rect"/>.</summary>
    PopClip,

    /// <summary>An outline along the inside of <see cref="GuiCommand.Rect"/> in <see cref="GuiCommand.Background"/>, as thick as the style's <see cref="GuiStyle.FixedWidth"/>.</summary>
    Frame,
}

/// <summary>
/// One recorded GUI drawing step, in GUI space (pixels, origin top-left, y down). The backend fills
/// <see cref="Rect"/> with <see cref="Background"/> (when not transparent) and draws <see cref="Text"/> as
/// <see cref="Layout"/> lays it out in <see cref="ContentRect"/> (the style's font, size, alignment and
/// wrapping, by the engine's text layout, as the UI's text is), in <see cref="TextColor"/>. The colours
/// already include <see cref="Gui.Color"/>.
/// </summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, GuiStyle? Style, Color Background, Color TextColor, bool Enabled)
{
    public Rect ContentRect => Style is null ? Rect : Style.Padding.Remove(Rect);

    /// <summary>The text's lines in <see cref="ContentRect"/> (segment places from its top-left); null without text.</summary>
    public TextLayout? Layout { get; init; }
}
