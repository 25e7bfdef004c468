namespace Forecourt.Engine;

/// <summary>
/// The button that keyboard and game-pad input act on: code that moves a focus (a d-pad navigator) sets
/// <see cref="Button"/>, the submit press (<see cref="Input.SubmitPressed"/>) clicks it at the UI's input point,
/// and the backend draws a highlight around it, over everything else, wherever it is on screen (on an overlay
/// or floating in the world). A focused button that is hidden, destroyed or off any canvas shows no highlight
/// and takes no press.
/// </summary>
public static class UiFocus
{
    public static readonly Color DefaultHighlightColor = new(1f, 0.78f, 0.1f);
    public const float DefaultHighlightThickness = 4f;
    public const float DefaultHighlightMargin = 6f;

    static Button? _button;

    /// <summary>The focused button, or null; a destroyed one reads as null.</summary>
    public static Button? Button
    {
        get => EngineObject.Alive(_button) ? _button : null;
        set => _button = value;
    }

    public static Color HighlightColor { get; set; } = DefaultHighlightColor;

    /// <summary>Width of the highlight's ring, in screen pixels.</summary>
    public static float HighlightThickness { get; set; } = DefaultHighlightThickness;

    /// <summary>How far the ring stands outside the button's rectangle, in screen pixels.</summary>
    public static float HighlightMargin { get; set; } = DefaultHighlightMargin;

    /// <summary>The highlight's outer rectangle in screen pixels (origin bottom-left); false when nothing shows one.</summary>
    public static bool TryGetHighlightRect(out Rect rect)
    {
        rect = default;
        var button = Button;
        if (button is null || !button.IsActiveAndEnabled) return false;
        Ui.EnsureLaidOut();
        if (!button.RectTransform.TryGetScreenRect(out var r)) return false;
        float grow = HighlightMargin + HighlightThickness;
        rect = new Rect(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        return true;
    }

    /// <summary>Clicks the focused button as a tap would, if it can be pressed; true when it was clicked.</summary>
    public static bool Submit()
    {
        var button = Button;
        if (button is null || !button.IsInteractable()) return false;
        button.OnClick.Invoke();
        return true;
    }

    internal static void Process()
    {
        if (Input.SubmitPressed) Submit();
    }

    internal static void Reset()
    {
        _button = null;
        HighlightColor = DefaultHighlightColor;
        HighlightThickness = DefaultHighlightThickness;
        HighlightMargin = DefaultHighlightMargin;
    }
}
